using System.Xml;
using System.Xml.Linq;
using Tessera.Game.Content;
using Tessera.Game.Core;

namespace Tessera.Game.Presentation;

/// <summary>
/// Chooses the language (the player's stored choice, else the system language), loads its
/// document and answers tag lookups. The document is read once at start and on every change of
/// language; lookups never reload it.
/// </summary>
public sealed class LocalizationManager : Singleton<LocalizationManager>
{
    public const string PrefsCurrentLangCode = PreferenceKeys.CurrentLangCode;
    public const string DocumentPrefix = "strings-";
    public const string FallbackDocument = "strings-en";
    public const string RootElementName = "Resources";

    private event Action<string>? _languageChanged;

    public string currentLangCode = "en";
    public string defaultLangCode = "en";

    /// <summary>The languages offered, in display order.</summary>
    public List<Langauge> LanguageList = DefaultLanguages();

    public XDocument? xDocLocalizedText;
    public XElement? xEleRoot;

    /// <summary>Raised with the new code after a change of language (of the current world's manager).</summary>
    public static event Action<string>? OnLanguageChangedEvent
    {
        add => Instance._languageChanged += value;
        remove
        {
            if (InstanceOrNull is { } manager) manager._languageChanged -= value;
        }
    }

    /// <summary>The same event on this instance, for components that know their world's manager.</summary>
    public event Action<string>? LanguageChanged
    {
        add => _languageChanged += value;
        remove => _languageChanged -= value;
    }

    /// <summary>The eleven shipped languages; every one is available until the host says otherwise.</summary>
    public static List<Langauge> DefaultLanguages() =>
    [
        new("EN", "English", SpriteNames.Flag("en")),
        new("FR", "Français", SpriteNames.Flag("fr")),
        new("DE", "Deutsch", SpriteNames.Flag("de")),
        new("IT", "Italiano", SpriteNames.Flag("it")),
        new("PT", "Português", SpriteNames.Flag("pt")),
        new("RU", "Русский", SpriteNames.Flag("ru")),
        new("ES", "Español", SpriteNames.Flag("es")),
        new("SV", "Svenska", SpriteNames.Flag("sv")),
        new("TR", "Türkçe", SpriteNames.Flag("tr")),
        new("JA", "日本語", SpriteNames.Flag("ja")),
        new("KO", "한국어", SpriteNames.Flag("ko")),
    ];

    protected override void OnAwake()
    {
        var prefs = World.Preferences;
        // The system-derived code is not stored: until the player picks one, it is derived anew
        // at every start and follows the machine.
        var code = prefs.HasKey(PrefsCurrentLangCode)
            ? prefs.GetString(PrefsCurrentLangCode, defaultLangCode)
            : GetSystemLanguageCode();
        currentLangCode = code;
        LoadDocument(code);
    }

    /// <summary>
    /// Offers or withdraws a language. The host withdraws the ones no system font can draw; call
    /// it before the language list is built. When the language in use is withdrawn its texts
    /// fall back to English at once, while the code stays what the player chose.
    /// </summary>
    public void SetLanguageAvailable(string code, bool available)
    {
        var changed = false;
        for (var i = 0; i < LanguageList.Count; i++)
        {
            var lang = LanguageList[i];
            if (!string.Equals(lang.LangaugeCode, code, StringComparison.OrdinalIgnoreCase) || lang.isAvailable == available) continue;
            LanguageList[i] = lang with { isAvailable = available };
            changed = true;
        }
        if (!changed || !string.Equals(currentLangCode, code, StringComparison.OrdinalIgnoreCase)) return;
        LoadDocument(currentLangCode);
        _languageChanged?.Invoke(currentLangCode);
    }

    /// <summary>The "text" of the first "string" entry named <paramref name="tag"/>, or null.</summary>
    public string? GetLocalizedTextForTag(string tag)
    {
        var text = TextForTag(xEleRoot, tag);
        if (text == null) World.Log.Info("LocalizationManager did not find localization for tag " + tag);
        return text;
    }

    /// <summary>The "text" of the first "string" entry named <paramref name="tag"/> under a document's root, or null.</summary>
    public static string? TextForTag(XElement? root, string tag) =>
        root?
            .Descendants("string")
            .FirstOrDefault(e => string.Equals((string?)e.Attribute("name"), tag, StringComparison.Ordinal))?
            .Attribute("text")?.Value;

    public void SetLanguage(string langCode)
    {
        LoadDocument(langCode);
        World.Preferences.SetString(PrefsCurrentLangCode, langCode);
        currentLangCode = langCode;
        _languageChanged?.Invoke(langCode);
    }

    public string getCurrentLanguageCode() => currentLangCode;

    /// <summary>The code for the device's language; the first word of the table found in its
    /// English name wins, so "ChineseSimplified" and any other unknown name give "EN".</summary>
    public string GetSystemLanguageCode()
    {
        var name = World.Device.SystemLanguageName ?? "";
        ReadOnlySpan<(string Word, string Code)> table =
        [
            ("English", "EN"),
            ("French", "FR"),
            ("German", "DE"),
            ("Italian", "IT"),
            ("Japanese", "JA"),
            ("Korean", "KO"),
            ("Portuguese", "PT"),
            ("Russian", "RU"),
            ("Spanish", "ES"),
            ("Swedish", "SV"),
            ("Turkish", "TR"),
        ];
        foreach (var (word, code) in table)
            if (name.Contains(word, StringComparison.Ordinal)) return code;
        return "EN";
    }

    /// <summary>
    /// Loads the document of a code, falling back to "strings-en" when the code has none, when
    /// its document is not well-formed, or when its language is withdrawn (no font to draw it).
    /// False, with a null document, only when English cannot be had either.
    /// </summary>
    public bool InitLanguageXML(string langCode, out XDocument? xDoc)
    {
        var name = DocumentPrefix + langCode.ToLowerInvariant();
        xDoc = IsWithdrawn(langCode) ? null : Parse(name);
        if (xDoc == null && name != FallbackDocument) xDoc = Parse(FallbackDocument);
        if (xDoc == null) World.Log.Info("LocalizationManager found no language document for " + langCode + ", not even " + FallbackDocument);
        return xDoc != null;
    }

    private void LoadDocument(string langCode)
    {
        InitLanguageXML(langCode, out xDocLocalizedText);
        xEleRoot = TextsOf(xDocLocalizedText);
    }

    /// <summary>The root that holds a document's texts, or null when the document is not a language document.</summary>
    public static XElement? TextsOf(XDocument? document) =>
        document?.Root is { } root && root.Name == RootElementName ? root : null;

    private bool IsWithdrawn(string langCode) =>
        LanguageList.Exists(l => !l.isAvailable && string.Equals(l.LangaugeCode, langCode, StringComparison.OrdinalIgnoreCase));

    private XDocument? Parse(string name)
    {
        var text = World.Resources.LoadText(name);
        if (text == null) return null;
        var document = ReadDocument(text);
        if (document == null) World.Log.Info("The language document " + name + " is not well-formed XML and is ignored.");
        return document;
    }

    /// <summary>A language document from its text, or null when it is not well-formed XML; never throws for any text.</summary>
    public static XDocument? ReadDocument(string text)
    {
        try
        {
            // Any DOCTYPE is refused: a language document never needs entities, and expanding
            // them would let one bad document blow up memory or reach for outside files.
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
            using var reader = XmlReader.Create(new StringReader(text), settings);
            return XDocument.Load(reader);
        }
        catch (XmlException)
        {
            return null;
        }
    }
}
