namespace Tessera.Engine.Preferences;

/// <summary>Preferences kept in memory: for tests and the headless bot. An integer read of a
/// string entry (and the reverse) gives the default, as a typed store does; writing a key as one
/// type replaces an entry of the other type.</summary>
public class MemoryPreferences : IPreferences
{
    protected readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, string> Strings = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    public virtual int GetInt(string key, int defaultValue = 0) => Ints.TryGetValue(key, out var v) ? v : defaultValue;

    public virtual void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Rewriting the same value is not a change: a game that stores a setting every frame
        // must not keep the file store writing.
        if (Ints.TryGetValue(key, out var old) && old == value) return;
        Strings.Remove(key);
        Ints[key] = value;
        Changed();
    }

    public virtual string GetString(string key, string defaultValue = "") =>
        Strings.TryGetValue(key, out var v) ? v : defaultValue;

    public virtual void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // NOTE: a null from code without nullable checks is stored as empty, so the store never
        // holds a value it could not write out.
        value ??= "";
        if (Strings.TryGetValue(key, out var old) && string.Equals(old, value, StringComparison.Ordinal)) return;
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
        if (Ints.Count == 0 && Strings.Count == 0) return;
        Ints.Clear();
        Strings.Clear();
        Changed();
    }

    public virtual void Save() => SaveCount++;

    /// <summary>Memory never fails to take a write.</summary>
    public virtual bool WritesFailing => false;

    /// <summary>Called after every change of the stored entries.</summary>
    protected virtual void Changed() { }

    public IReadOnlyDictionary<string, int> AllInts => Ints;
    public IReadOnlyDictionary<string, string> AllStrings => Strings;
}
