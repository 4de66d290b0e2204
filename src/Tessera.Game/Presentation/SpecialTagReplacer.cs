namespace Tessera.Game.Presentation;

/// <summary>A placeholder inside a localized text and the value put in its place, such as the
/// amount of coins in "You won {coins} coins".</summary>
public sealed record SpecialTagReplacer(string specialTag, string replaceValue);
