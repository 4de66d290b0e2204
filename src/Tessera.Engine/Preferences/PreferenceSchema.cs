namespace Tessera.Engine.Preferences;

/// <summary>
/// What the keys a game stores must hold: integers (within a range) or text. The file store reads
/// a value that breaks its rule as missing, so the reader gets that key's default and every other
/// key is kept. Keys without a rule are checked against the section they are stored in only, and
/// hold texts of at most <see cref="DefaultMaxLength"/> characters.
/// </summary>
public sealed class PreferenceSchema
{
    public enum Kind { Int, String }

    /// <summary>The longest name a key may have: past it, a name is damage, not a key.</summary>
    public const int MaxKeyLength = 256;

    /// <summary>The longest text a key holds unless its rule says otherwise.</summary>
    public const int DefaultMaxLength = 4096;

    /// <param name="MaxLength">The longest text the key holds, in UTF-16 characters; a longer one
    /// reads as missing.</param>
    public sealed record Rule(string Key, Kind Kind, int Min = int.MinValue, int Max = int.MaxValue, int MaxLength = DefaultMaxLength)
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
        foreach (var rule in rules)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(rule.MaxLength);
            _rules.Add(rule.Key, rule);
        }
        LongestText = _rules.Values.Where(r => r.Kind == Kind.String).Select(r => r.MaxLength).Append(DefaultMaxLength).Max();
    }

    /// <summary>The longest text any key may hold: what a reader must be able to take in one piece.</summary>
    public int LongestText { get; }

    public IReadOnlyCollection<Rule> Rules => _rules.Values;

    public Rule? Find(string key) => _rules.GetValueOrDefault(key);
}
