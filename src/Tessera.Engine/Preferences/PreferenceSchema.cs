namespace Tessera.Engine.Preferences;

/// <summary>
/// What the keys a game stores must hold: integers (within a range) or text. The file store reads
/// a value that breaks its rule as missing, so the reader gets that key's default and every other
/// key is kept. Keys without a rule are checked against the section they are stored in only.
/// </summary>
public sealed class PreferenceSchema
{
    public enum Kind { Int, String }

    public sealed record Rule(string Key, Kind Kind, int Min = int.MinValue, int Max = int.MaxValue)
    {
        public string Expectation => Kind == Kind.String
            ? "text"
            : (Min, Max) switch
            {
                (int.MinValue, int.MaxValue) => "a whole number",
                (_, int.MaxValue) => $"a whole number of at least {Min}",
                _ => $"a whole number from {Min} to {Max}",
            };

        public bool Allows(int value) => Kind == Kind.Int && value >= Min && value <= Max;
    }

    public static readonly PreferenceSchema None = new([]);

    private readonly Dictionary<string, Rule> _rules;

    public PreferenceSchema(IEnumerable<Rule> rules)
    {
        ArgumentNullException.ThrowIfNull(rules);
        _rules = new Dictionary<string, Rule>(StringComparer.Ordinal);
        foreach (var rule in rules) _rules.Add(rule.Key, rule);
    }

    public IReadOnlyCollection<Rule> Rules => _rules.Values;

    public Rule? Find(string key) => _rules.GetValueOrDefault(key);
}
