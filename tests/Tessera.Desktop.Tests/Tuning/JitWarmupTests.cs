/*
 * Checks that the warm-up finds the generic collections held in a type's fields and can prepare
 * their methods. The test passes a small private class to CollectionsOf, compares the result with
 * a fixed set of types, then hands that same set to Prepare and compares its count with one taken
 * by reflection.
 */
using Tessera.Desktop.Tuning;

namespace Tessera.Desktop.Tests.Tuning;

public class JitWarmupTests
{
    private sealed class Holder
    {
        public readonly List<(int X, int Y)> Points = [];
        private readonly Dictionary<string, double> _scores = [];
        public string Name = "";
        public int[] Counts = [];
        /// <summary>
        /// Lazy is generic too, yet must stay out of the result, as must the string and the array.
        /// </summary>
        public Lazy<int> NotACollection = new(() => 1);

        public double Score(string key) => _scores.GetValueOrDefault(key) + Points.Count + Counts.Length + Name.Length + NotACollection.Value;
    }

    [Fact]
    public void The_collections_a_type_holds_are_found_with_their_enumerators_and_all_of_them_prepare()
    {
        var found = JitWarmup.CollectionsOf([typeof(Holder)]).ToHashSet();

        Assert.Equal(
            new HashSet<Type>
            {
                typeof(List<(int, int)>), typeof(List<(int, int)>.Enumerator),
                typeof(Dictionary<string, double>), typeof(Dictionary<string, double>.Enumerator),
                typeof(Dictionary<string, double>.KeyCollection), typeof(Dictionary<string, double>.ValueCollection),
            },
            found);
        // Every method of a collection made for particular types is prepared, none refused.
        var methods = found.Sum(t => t.GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic
            | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.DeclaredOnly)
            .Count(m => !m.IsAbstract && !m.ContainsGenericParameters)
            + t.GetConstructors(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static).Length);
        // The expected count takes declared methods, without abstract or open generic ones, plus
        // constructors, so Prepare must count by the same rule.
        Assert.Equal(methods, JitWarmup.Prepare(found));
    }
}
