using System.Globalization;
using Tessera.Engine.Input;
using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Presentation;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Screens;

/// <summary>
/// The rules of the game on a few pages: how lines score, the modes, the powerups. The pages turn
/// with the arrow buttons, the mouse wheel and Page Up and Page Down; the back key closes it as
/// its close cross does, back to the screen it was opened from.
/// </summary>
public sealed class HowToPlay : Component
{
    public readonly List<Node> pages = [];
    public Node? previousButton;
    public Node? nextButton;
    public Text? pageNumber;

    // A wheel sends many small turns on a touchpad: a page turns once per notch, and not faster
    // than a reader can follow.
    private const float WheelNotch = 1f;
    private const double WheelPause = 0.2;
    private float _wheel;
    private double _lastWheelTurn = double.NegativeInfinity;

    public int CurrentPage { get; private set; }

    protected override void Awake() => Kit.BackKeyAction.On(Node, Close);

    protected override void OnEnable()
    {
        _wheel = 0f;
        ShowPage(0);
    }

    protected override void Update()
    {
        if (StackManager.Exists && StackManager.Instance.Peek() != Node.Name) return;
        var input = World.Input;
        if (input.GetKeyDown(Key.PageDown)) Turn(1);
        else if (input.GetKeyDown(Key.PageUp)) Turn(-1);

        _wheel += input.ScrollDelta;
        if (MathF.Abs(_wheel) < WheelNotch) return;
        var now = World.Time.RealTime;
        // Turning the wheel towards the player reads on, as it scrolls a page down.
        if (now - _lastWheelTurn >= WheelPause)
        {
            Turn(_wheel < 0 ? 1 : -1);
            _lastWheelTurn = now;
        }
        _wheel = 0f;
    }

    public void Turn(int step) => ShowPage(CurrentPage + step);

    /// <summary>Shows one page; a page beyond either end shows that end.</summary>
    public void ShowPage(int page)
    {
        if (pages.Count == 0) return;
        CurrentPage = Math.Clamp(page, 0, pages.Count - 1);
        for (var i = 0; i < pages.Count; i++) pages[i].SetActive(i == CurrentPage);
        previousButton?.SetActive(CurrentPage > 0);
        nextButton?.SetActive(CurrentPage < pages.Count - 1);
        if (pageNumber != null)
            pageNumber.Content = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", CurrentPage + 1, pages.Count);
    }

    public void OnNextButtonPressed()
    {
        if (!InputManager.Instance.canInput()) return;
        AudioManager.Instance.PlayButtonClickSound();
        Turn(1);
    }

    public void OnPreviousButtonPressed()
    {
        if (!InputManager.Instance.canInput()) return;
        AudioManager.Instance.PlayButtonClickSound();
        Turn(-1);
    }

    public void OnCloseButtonPressed()
    {
        if (!InputManager.Instance.canInput()) return;
        AudioManager.Instance.PlayButtonClickSound();
        Close();
    }

    public void Close() => Node.Deactivate();
}
