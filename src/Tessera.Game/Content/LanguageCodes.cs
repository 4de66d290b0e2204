namespace Tessera.Game.Content;

/// <summary>The codes of the language documents shipped with the game (Strings/strings-CODE.xml).</summary>
public static class LanguageCodes
{
    // Kept here, below every layer that names a language, so the sprite list can name each flag.
    public static readonly string[] Documents = ["en", "fr", "de", "it", "pt", "ru", "es", "sv", "tr", "ja", "ko"];
}
