using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Content;
using Tessera.Game.Core;
using Tessera.Game.Presentation;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Screens;

/// <summary>The language list screen: one button per available language, built once when the
/// screen is first created in the scene.</summary>
public sealed class SelectLanguage : Component
{
    private bool _created;

    /// <summary>Builds one language button: a node carrying a <see cref="LanguageButton"/> with its parts set.</summary>
    public Func<World, Node>? LangaugeButtonTemplate;

    /// <summary>The container that receives the buttons.</summary>
    public Node? langaugeSelectionContent;

    // The list is made on the first show rather than in Awake so that a template which sets the
    // fields after adding the component still gets its buttons; the screen starts hidden, so
    // both moments are the same in the game.
    protected override void OnEnable()
    {
        if (!_created) CreateLanguageList();
    }

    public void CreateLanguageList()
    {
        if (LangaugeButtonTemplate == null || langaugeSelectionContent == null) return;
        _created = true;
        foreach (var lang in WorldManagers.Of<LocalizationManager>(World).LanguageList.ToArray())
            if (lang.isAvailable) CreateLanguageButton(lang);
        // Placed before they are first drawn: in columns on a wide window, and again as it turns.
        langaugeSelectionContent.GetComponent<ColumnFlow>()?.Flow();
    }

    public Node? CreateLanguageButton(Langauge language)
    {
        if (LangaugeButtonTemplate == null || langaugeSelectionContent == null) return null;
        var button = LangaugeButtonTemplate(World);
        button.Name = "btn-" + language.LanguageName;
        button.GetComponent<LanguageButton>()?.SetLangugaeDetail(language);
        button.SetParent(langaugeSelectionContent);
        button.LocalScale = Vector3.One;
        button.SetActive(true);
        return button;
    }

    public void OnCloseButtonPressed()
    {
        if (!InputManager.Instance.canInput()) return;
        AudioManager.Instance.PlayButtonClickSound();
        Node.Deactivate();
    }
}
