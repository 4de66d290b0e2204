/*
 * Wires up the small world that the presentation tests share, with a fake device and recorded
 * sound, log and preferences that a test can read back. The constructor does the wiring in a fixed
 * order; after that, tests add nodes with Screen and Label, move time on with Step or Settle, and
 * inspect the managers, Preferences or Clicks. Giving the same MemoryPreferences to two instances
 * imitates a restart: stored choices carry over while the rest is built anew.
 */
using System.Security;
using Tessera.Engine.Logging;
using Tessera.Engine.Preferences;
using Tessera.Engine.Services;
using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Content;
using Tessera.Game.Presentation;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Tests.Presentation;

/// <summary>
/// A headless world with only the presentation managers, small language documents and the real
/// themes. Documents are registered before the managers wake, since the language is chosen then.
/// </summary>
internal sealed class PresentationWorld
{
    /// <summary>
    /// One frame at sixty per second, about 0.0167 s.
    /// </summary>
    public const float Frame = 1f / 60f;

    public static readonly string English = Doc(("greeting", "Hello"), ("farewell", "Goodbye"));
    public static readonly string German = Doc(("greeting", "Hallo"), ("farewell", "Tschüss"));
    public static readonly string French = Doc(("greeting", "Bonjour"), ("farewell", "Au revoir"));

    public PresentationWorld(
        string systemLanguage = "German",
        MemoryPreferences? preferences = null,
        IReadOnlyDictionary<string, string?>? documents = null,
        IEnumerable<string>? unavailable = null,
        bool withMusic = false)
    {
        Preferences = preferences ?? new MemoryPreferences();
        Device = new FakeDevice { SystemLanguageName = systemLanguage };
        // Log and Audio already exist here, because property initializers run before the
        // constructor body. Preferences and Device are assigned just above and must stay there, or
        // the world would be given null.
        World = new World(TestWorld.Options() with { Preferences = Preferences, LogSink = Log, Device = Device, Audio = Audio });

        // A caller's documents replace the three defaults entirely; they are not merged. An entry
        // with null text is skipped, which lets a test name a document that cannot be found.
        var docs = documents ?? new Dictionary<string, string?> { ["strings-en"] = English, ["strings-de"] = German, ["strings-fr"] = French };
        foreach (var (name, text) in docs)
            if (text != null) World.Resources.RegisterText(name, text);
        ThemeAssets.RegisterAll(World.Resources);

        Managers = World.CreateNode("Managers");
        Managers.AddComponent<InputManager>();
        Localization = Managers.AddComponent<LocalizationManager>();
        // Withdrawing a language needs the manager, so it happens after the manager is added but
        // before the themes, sound and music are.
        foreach (var code in unavailable ?? []) Localization.SetLanguageAvailable(code, false);
        Themes = Managers.AddComponent<UIThemeManager>();
        Sound = Managers.AddComponent<AudioManager>();
        if (withMusic) Music = Managers.AddComponent<BackgroundMusic>();
    }

    public World World { get; }
    public MemoryPreferences Preferences { get; }
    public CapturingLog Log { get; } = new();
    public RecordingAudio Audio { get; } = new();
    public FakeDevice Device { get; }
    public Node Managers { get; }
    public LocalizationManager Localization { get; }
    public UIThemeManager Themes { get; }
    public AudioManager Sound { get; }
    public BackgroundMusic? Music { get; }

    /// <summary>
    /// Counts only the click clip among the recorded sounds, over the whole life of the world, and
    /// is worked out afresh at each read.
    /// </summary>
    public int Clicks => Audio.Played.Count(p => p.Clip == SoundNames.Click);

    /// <summary>A language document with the given entries, in order.</summary>
    public static string Doc(params (string Tag, string Text)[] entries) =>
        "<Resources>" + string.Concat(entries.Select(e => $"<string name=\"{SecurityElement.Escape(e.Tag)}\" text=\"{SecurityElement.Escape(e.Text)}\" />")) + "</Resources>";

    /// <summary>A shown node under the scene root (or hidden, to show it later).</summary>
    public Node Screen(string name, bool active = true)
    {
        var node = World.CreateNode(name);
        node.SetActive(active);
        return node;
    }

    /// <summary>A label carrying a localization tag and a theme colour tag.</summary>
    public Text Label(Node parent, string? tag, string initial = "", string colorTag = "text-primary", Color? color = null)
    {
        // The node joins its parent last, once its text, colour and tags are set, so it does not
        // enter a shown screen half prepared.
        var node = new Node(World, "Label-" + tag);
        var text = node.AddComponent<Text>();
        text.Content = initial;
        text.Color = color ?? Color.White;
        node.AddComponent<UIFontColor>().UIColorTag = colorTag;
        if (tag != null) node.AddComponent<LocalizedText>().txtTag = tag;
        node.SetParent(parent);
        return text;
    }

    public void Step() => World.Step(Frame);

    /// <summary>Lets the input gate reopen.</summary>
    public void Settle() => World.Advance(0.3f);

    /// <summary>
    /// Throws on an unknown tag instead of returning some default, so a misspelt tag fails the test
    /// rather than being compared as a colour.
    /// </summary>
    public static Color ThemeColor(UITheme theme, string tag) =>
        theme.TryGetColor(tag, out var c) ? c : throw new InvalidOperationException("No colour for " + tag);
}
