using System.Collections;
using Tessera.Engine.Input;
using Tessera.Engine.Timing;
using Tessera.Engine;
using Tessera.Game.Core;

namespace Tessera.Game.Screens.Kit;

/// <summary>
/// The global input gate. A granted request closes it for a short time, so a double tap or a tap
/// during a screen transition is swallowed. The gate belongs to the world, like every manager.
/// </summary>
public sealed class InputManager : Singleton<InputManager>
{
    /// <summary>
    /// How long a screen that comes up by itself (game over, the rescue offer) lets no key or tap
    /// reach it: a press meant for the game that has just ended must not pick the screen's button
    /// before the player has seen it.
    /// </summary>
    public const float ArrivalHoldSeconds = 0.5f;

    private bool _isTouchAvailable = true;
    private Coroutine? _pendingEnable;
    private event Action? _backPressed;

    /// <summary>True while input is allowed.</summary>
    public static bool isTouchAvailable => Instance._isTouchAvailable;

    /// <summary>The dispatcher that delivers taps to controls; disabled while the gate is closed.</summary>
    public EventSystem eventSystem => World.EventSystem;

    /// <summary>Raised when the back key goes down, whatever the gate says.</summary>
    public static event Action? OnBackButtonPressedEvent
    {
        add => Instance._backPressed += value;
        remove => Instance._backPressed -= value;
    }

    /// <summary>The same event on this world's gate; the one place the back key is read.</summary>
    public event Action? BackPressed
    {
        add => _backPressed += value;
        remove => _backPressed -= value;
    }

    /// <summary>How long the gate stays shut after a press it let through, unless the caller says otherwise.</summary>
    public const float DefaultInputDelay = 0.25f;

    /// <summary>Whether a press may act now; one that may shuts the gate for <paramref name="delay"/> seconds.</summary>
    public bool canInput(float delay = DefaultInputDelay, bool disableOnAvailable = true)
    {
        var result = _isTouchAvailable;
        if (result && disableOnAvailable) DisableTouchForDelay(delay);
        return result;
    }

    public void DisableTouch()
    {
        _isTouchAvailable = false;
        eventSystem.Enabled = false;
    }

    public void DisableTouchForDelay(float delay)
    {
        _isTouchAvailable = false;
        eventSystem.Enabled = false;
        if (_pendingEnable != null) StopCoroutine(_pendingEnable);
        _pendingEnable = StartCoroutine(EnbaleTouchAfterDelay(delay));
    }

    /// <summary>
    /// Closes the gate for <see cref="ArrivalHoldSeconds"/> from now, whatever reopening was
    /// pending: for a screen that has just come up by itself.
    /// </summary>
    public void HoldForArrival() => DisableTouchForDelay(ArrivalHoldSeconds);

    public void EnableTouch()
    {
        _isTouchAvailable = true;
        eventSystem.Enabled = true;
    }

    public IEnumerator EnbaleTouchAfterDelay(float delay)
    {
        yield return Wait.Seconds(delay);
        _pendingEnable = null;
        EnableTouch();
    }

    protected override void Update()
    {
        if (World.Input.GetKeyDown(Key.Back)) _backPressed?.Invoke();
    }
}
