/*
 * Holds int, float and string preferences together in one dictionary keyed by name, so a later
 * write replaces an earlier one even of another type. GameHost lets a test seed it before the game
 * is installed.
 */
using QVPlay.Engine.Prefs;

namespace QVPlay.Testing;

/// <summary>An in-memory preference store for tests; remembers which keys were protected.</summary>
public sealed class MemoryPreferences : IPreferences
{
    public readonly Dictionary<string, object> Values = new();
    public readonly HashSet<string> Protected = new();

    /// <summary>
    /// The stored type must match exactly: after SetInt("a", 3), GetFloat("a") returns its default,
    /// though HasKey("a") is true.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) => Values[key] = value;
    public void SetFloat(string key, float value) => Values[key] = value;
    public void SetString(string key, string value) => Values[key] = value;
    public bool HasKey(string key) => Values.ContainsKey(key);
    public void DeleteKey(string key) => Values.Remove(key);
    /// <summary>
    /// Clears values only; the keys recorded by Protect stay.
    /// </summary>
    public void DeleteAll() => Values.Clear();
    public void Protect(string key) => Protected.Add(key);
    public void Save() { }
}
