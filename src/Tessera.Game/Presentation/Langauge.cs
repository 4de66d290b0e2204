namespace Tessera.Game.Presentation;

/// <summary>One entry of the language list: the code names the document ("strings-" + code in
/// lower case) and is what the player's choice stores; the name is written in the language itself.</summary>
/// <param name="LangaugeCode">The code, in upper case as the system-language table gives it.</param>
/// <param name="LanguageName">The language's own name, shown on its button.</param>
/// <param name="imgFlag">Name of the generated flag sprite, such as "flag-fr".</param>
/// <param name="isAvailable">Only available languages get a button.</param>
public sealed record Langauge(string LangaugeCode, string LanguageName, string imgFlag, bool isAvailable = true);
