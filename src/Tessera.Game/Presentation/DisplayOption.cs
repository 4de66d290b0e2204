namespace Tessera.Game.Presentation;

/// <summary>The two switches of <see cref="DisplayOptions"/>.</summary>
public enum DisplayOption
{
    ReduceMotion,
    LargerText,
}
