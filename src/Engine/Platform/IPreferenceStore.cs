/*
 * Typed preferences are held in a dictionary that the setters change at once. Save is a separate
 * step that does nothing here and is overridden by a store that persists, so its file lags behind
 * until Save is called.
 */
namespace Engine.Platform;

/// <summary>The key-value preference store (int, bool, string).</summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    bool GetBool(string key, bool defaultValue = false);
    void SetBool(string key, bool value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Writes the store to its file.</summary>
    void Save();
}

/// <summary>A store kept only in memory (tests, and the fallback when the data folder cannot be written).</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    /// <summary>
    /// Holds only boxed int, bool or string: the getters test that runtime type, and
    /// JsonPreferenceStore.Save casts anything else to string.
    /// </summary>
    protected readonly Dictionary<string, object> Values = new();

    /// <summary>
    /// A value of another type counts as missing: after SetString("a", "5"), GetInt("a") returns 0
    /// although HasKey("a") is true.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public void SetInt(string key, int value) => Values[key] = value;
    public bool GetBool(string key, bool defaultValue = false) => Values.TryGetValue(key, out var v) && v is bool b ? b : defaultValue;
    public void SetBool(string key, bool value) => Values[key] = value;
    public string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetString(string key, string value) => Values[key] = value ?? "";
    public bool HasKey(string key) => Values.ContainsKey(key);
    public void DeleteKey(string key) => Values.Remove(key);
    public void DeleteAll() => Values.Clear();
    public virtual void Save() { }
    /// <summary>
    /// A live view, not a copy: later sets and deletes show through it.
    /// </summary>
    public IReadOnlyCollection<string> Keys => Values.Keys;
}
