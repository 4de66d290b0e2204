using System.Reflection;
using NetArchTest.Rules;

namespace Tessera.Architecture.Tests;

/// <summary>
/// Which type of the game uses which, read from the compiled game: for every type, the types of
/// the game it names anywhere (fields, signatures, bodies). A nested type counts as the type it is
/// written in, so a closure or a small record is its owner's dependency.
/// </summary>
public sealed class GameTypeGraph
{
    public const string Root = "Tessera.Game";

    public static Assembly Game { get; } = typeof(Tessera.Game.GameApp).Assembly;

    /// <summary>Every type of the game written at the top of a file, by its full name without generic arity.</summary>
    public IReadOnlyList<string> TypeNames { get; }

    /// <summary>user -> the types it uses (never itself).</summary>
    public IReadOnlyDictionary<string, IReadOnlySet<string>> Uses { get; }

    public GameTypeGraph()
    {
        var types = Types.InAssembly(Game).GetTypes()
            .Where(t => !t.IsNested && t.Namespace != null && (t.Namespace == Root || t.Namespace.StartsWith(Root + ".", StringComparison.Ordinal)))
            .ToList();
        TypeNames = types.Select(NameOf).OrderBy(n => n, StringComparer.Ordinal).ToList();
        var uses = TypeNames.ToDictionary(n => n, _ => new SortedSet<string>(StringComparer.Ordinal));
        foreach (var used in types)
        {
            var usedName = NameOf(used);
            foreach (var user in Types.InAssembly(Game).That().HaveDependencyOn(used.FullName!).GetTypes())
            {
                var userName = NameOf(Outermost(user));
                if (userName != usedName && uses.TryGetValue(userName, out var set)) set.Add(usedName);
            }
        }
        Uses = uses.ToDictionary(kv => kv.Key, kv => (IReadOnlySet<string>)kv.Value);
    }

    private static Type Outermost(Type t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t;
    }

    /// <summary>"Tessera.Game.Screens.Singleton" for Singleton`1.</summary>
    public static string NameOf(Type t)
    {
        var name = t.FullName!;
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        return tick < 0 ? name : name[..tick];
    }

    public static string NamespaceOf(string typeName) => typeName[..typeName.LastIndexOf('.')];
}
