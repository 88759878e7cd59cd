using System.Text.Json;

namespace Game.Framework;

/// <summary>
/// Keys, pass phrases and server addresses. They come from Assets/settings.json beside the program
/// (development values that match the development server) and can be overridden one by one by an
/// environment variable named GAME_ followed by the key in upper case (NetSignKey -> GAME_NETSIGNKEY).
/// Values are never logged.
/// </summary>
public sealed class GameSettings
{
    private readonly Dictionary<string, string> _values = new(StringComparer.OrdinalIgnoreCase);
    private static GameSettings? _default;
    private static readonly object DefaultLock = new();

    /// <summary>The settings read from the program's own settings file and the environment.</summary>
    public static GameSettings Default
    {
        get
        {
            lock (DefaultLock)
                return _default ??= Load(Path.Combine(AppContext.BaseDirectory, "Assets", "settings.json"));
        }
    }

    public static GameSettings Load(string path, IDictionary<string, string>? environment = null)
    {
        var settings = new GameSettings();
        if (File.Exists(path))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path));
                foreach (var p in doc.RootElement.EnumerateObject())
                    settings._values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"settings: {path} could not be read ({e.GetType().Name}); using defaults and environment");
            }
        }
        var env = environment ?? Environment.GetEnvironmentVariables().Cast<System.Collections.DictionaryEntry>()
            .ToDictionary(e => (string)e.Key, e => e.Value?.ToString() ?? "");
        foreach (var key in settings._values.Keys.ToList())
            if (env.TryGetValue("GAME_" + key.ToUpperInvariant(), out var v))
                settings._values[key] = v;
        return settings;
    }

    /// <summary>Builds settings from explicit values (tests).</summary>
    public static GameSettings FromValues(IEnumerable<KeyValuePair<string, string>> values)
    {
        var s = new GameSettings();
        foreach (var kv in values) s._values[kv.Key] = kv.Value;
        return s;
    }

    public string Get(string key, string fallback = "") => _values.TryGetValue(key, out var v) ? v : fallback;

    public bool Has(string key) => _values.ContainsKey(key);

    /// <summary>A copy with some values replaced (for example the development server's address).</summary>
    public GameSettings With(string key, string value)
    {
        var s = new GameSettings();
        foreach (var kv in _values) s._values[kv.Key] = kv.Value;
        s._values[key] = value;
        return s;
    }
}
