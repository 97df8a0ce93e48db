namespace QVPlay.Engine.Prefs;

/// <summary>The persistent key-value store of strings, integers and floats.</summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Marks a key whose value is a credential: it is kept encrypted at rest.</summary>
    void Protect(string key);

    /// <summary>Writes pending changes to disk now (changes are also written on their own).</summary>
    void Save();

    /// <summary>Writes only when something changed; cheap enough to call once per frame.</summary>
    void SaveIfDirty() => Save();

    /// <summary>As <see cref="SaveIfDirty"/>, the disk's part off the calling thread where the store can (the frame's saves).</summary>
    void SaveIfDirtyInBackground() => SaveIfDirty();
}
