namespace Tessera.Game.Rules;

/// <summary>
/// The twelve powerup ids, 1000 onward with no gap. A shape or a cell carries a powerup when its
/// id is one of them. They are stored in saved games and preferences, and the names of the
/// powerups' sounds and sprites are made from them; the shapes give each id its name.
/// </summary>
public static class PowerupIds
{
    public const int First = 1000;
    public const int Count = 12;
    public const int Last = First + Count - 1;

    /// <summary>Every powerup id, lowest first.</summary>
    public static IReadOnlyList<int> All { get; } = Array.AsReadOnly(Enumerable.Range(First, Count).ToArray());

    public static bool Contains(int id) => id is >= First and <= Last;
}
