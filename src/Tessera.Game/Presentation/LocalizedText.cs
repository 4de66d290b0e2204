using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Core;

namespace Tessera.Game.Presentation;

/// <summary>
/// Keeps a label in the current language. While shown it follows every change of language; a
/// label that was hidden during a change catches up shortly after it is shown again.
/// </summary>
public sealed class LocalizedText : Component
{
    public const float RefreshDelayOnShow = 0.01f;
    private const string RefreshCall = nameof(SetLocalizedText);

    private LocalizationManager? _subscribedTo;

    /// <summary>The localization tag; blank means the label is not localized.</summary>
    public string txtTag = "";

    public Text? thisText;

    protected override void Awake() => thisText ??= GetComponent<Text>();

    protected override void OnEnable()
    {
        _subscribedTo = WorldManagers.Of<LocalizationManager>(World);
        _subscribedTo.LanguageChanged += OnLanguageChangedEvent;
        CancelInvoke(RefreshCall);
        Invoke(RefreshCall, SetLocalizedText, RefreshDelayOnShow);
    }

    protected override void OnDisable()
    {
        if (_subscribedTo != null) _subscribedTo.LanguageChanged -= OnLanguageChangedEvent;
        _subscribedTo = null;
        CancelInvoke(RefreshCall);
    }

    public void SetLocalizedText()
    {
        // The text may be added after this component in a template.
        thisText ??= GetComponent<Text>();
        if (thisText == null || string.IsNullOrWhiteSpace(txtTag)) return;
        thisText.SetLocalizedTextForTag(txtTag);
    }

    public void OnLanguageChangedEvent(string langCode) => SetLocalizedText();
}
