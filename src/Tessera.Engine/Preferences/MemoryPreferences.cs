namespace Tessera.Engine.Preferences;

/// <summary>Preferences kept in memory: for tests and the headless bot. An integer read of a
/// string entry (and the reverse) gives the default, as a typed store does.</summary>
public class MemoryPreferences : IPreferences
{
    protected readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, string> Strings = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    public virtual int GetInt(string key, int defaultValue = 0) => Ints.TryGetValue(key, out var v) ? v : defaultValue;

    public virtual void SetInt(string key, int value)
    {
        Strings.Remove(key);
        Ints[key] = value;
        Changed();
    }

    public virtual string GetString(string key, string defaultValue = "") =>
        Strings.TryGetValue(key, out var v) ? v : defaultValue;

    public virtual void SetString(string key, string value)
    {
        Ints.Remove(key);
        Strings[key] = value;
        Changed();
    }

    public bool HasKey(string key) => Ints.ContainsKey(key) || Strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (Ints.Remove(key) | Strings.Remove(key)) Changed();
    }

    public void DeleteAll()
    {
        Ints.Clear();
        Strings.Clear();
        Changed();
    }

    public virtual void Save() => SaveCount++;

    protected virtual void Changed() { }

    public IReadOnlyDictionary<string, int> AllInts => Ints;
    public IReadOnlyDictionary<string, string> AllStrings => Strings;
}
