using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Content;
using Tessera.Game.Core;
using Tessera.Game.Presentation;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Screens;

/// <summary>One button of the language list. The buttons keep the order the language list gives
/// them, so a second tap lands where the player aimed; the current language's button wears the
/// check mark and a frame. A tap switches to its language and leaves the list open.</summary>
public sealed class LanguageButton : Component
{
    private LocalizationManager? _subscribedTo;
    private bool _bound;

    public Button? btnLanguage;
    public Node? checkMarkImage;

    /// <summary>The frame round the current language's button, shown with the check mark.</summary>
    public Node? currentFrame;
    public Image? FlagImage;
    public string LanguageCode = "";
    public Text? txtLanguageName;

    protected override void Awake()
    {
        btnLanguage ??= GetComponent<Button>();
        Bind();
    }

    protected override void OnEnable()
    {
        Bind();
        _subscribedTo = WorldManagers.Of<LocalizationManager>(World);
        _subscribedTo.LanguageChanged += OnLanguageChangedEvent;
        // NOTE: refreshed on every show, not only the first: a change made while the list was
        // hidden would otherwise leave the check mark on the old language.
        OnLanguageChangedEvent(_subscribedTo.getCurrentLanguageCode());
    }

    protected override void OnDisable()
    {
        if (_subscribedTo != null) _subscribedTo.LanguageChanged -= OnLanguageChangedEvent;
        _subscribedTo = null;
    }

    /// <summary>Fills the button with a language: flag, code and the language's own name.</summary>
    public void SetLangugaeDetail(Langauge lang)
    {
        if (FlagImage != null) FlagImage.Sprite = lang.imgFlag;
        LanguageCode = lang.LangaugeCode;
        txtLanguageName?.SetText(lang.LanguageName);
    }

    public void OnLanguageChangedEvent(string langCode)
    {
        // Exact comparison: "EN" and "en" share a document but are different choices.
        var isCurrent = string.Equals(LanguageCode, WorldManagers.Of<LocalizationManager>(World).getCurrentLanguageCode(), StringComparison.Ordinal);
        checkMarkImage?.SetActive(isCurrent);
        currentFrame?.SetActive(isCurrent);
        // The list opens with the keyboard's focus on the language in use, not on the close cross.
        if (btnLanguage != null) Screens.Kit.FocusDefault.On(btnLanguage, isCurrent ? 1 : 0);
    }

    public void OnLanguageButtonPressed()
    {
        if (!InputManager.Instance.canInput()) return;
        AudioManager.Instance.PlayButtonClickSound();
        LocalizationManager.Instance.SetLanguage(LanguageCode);
    }

    private void Bind()
    {
        if (_bound || btnLanguage == null) return;
        btnLanguage.AddListener(OnLanguageButtonPressed);
        _bound = true;
    }
}
