namespace Tessera.Engine.Preferences;

/// <summary>The persistent store of integers and strings by key.</summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes pending changes to durable storage.</summary>
    void Save();

    /// <summary>
    /// True while changes cannot be written to durable storage (a full disk, a folder that refuses
    /// them): they are kept in memory and tried again, but lost if the game ends meanwhile.
    /// </summary>
    bool WritesFailing => false;
}
