using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Platform;

/// <summary>
/// The preference store as a JSON file in the user's data folder. It is written atomically (a temporary
/// file, then a rename) and readable by its owner only. A damaged file gives an empty store; the damaged
/// file is kept aside for inspection, never overwritten in place.
/// </summary>
public sealed class JsonPreferenceStore : MemoryPreferenceStore
{
    private readonly string _path;

    public JsonPreferenceStore(string path)
    {
        _path = path;
        Load();
    }

    public string FilePath => _path;

    private void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(_path)) as JsonObject
                       ?? throw new JsonException("the preference file is not an object");
            foreach (var (key, value) in node)
            {
                if (value is not JsonObject typed || typed["t"] is not JsonValue t || typed["v"] is not JsonValue v) continue;
                switch (t.GetValue<string>())
                {
                    case "i": Values[key] = v.GetValue<int>(); break;
                    case "b": Values[key] = v.GetValue<bool>(); break;
                    case "s": Values[key] = v.GetValue<string>(); break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException)
        {
            Values.Clear();
            var aside = _path + ".damaged";
            try { File.Move(_path, aside, overwrite: true); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { }
            Log.Error($"Preference file could not be read ({e.GetType().Name}); starting with an empty store, the old file is kept as {Path.GetFileName(aside)}");
        }
    }

    public override void Save()
    {
        var root = new JsonObject();
        foreach (var (key, value) in Values)
        {
            root[key] = value switch
            {
                int i => new JsonObject { ["t"] = "i", ["v"] = i },
                bool b => new JsonObject { ["t"] = "b", ["v"] = b },
                _ => new JsonObject { ["t"] = "s", ["v"] = (string)value },
            };
        }
        try { AtomicFile.WriteAllText(_path, root.ToJsonString(), ownerOnly: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preference file could not be written: {e.Message}");
        }
    }
}

/// <summary>Whole-file writes that never leave a half-written file behind.</summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text, bool ownerOnly = false) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text), ownerOnly);

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool ownerOnly = false)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var fs = new FileStream(tmp, options))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(tmp, path, overwrite: true);
            if (ownerOnly && !OperatingSystem.IsWindows())
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        finally
        {
            if (File.Exists(tmp)) File.Delete(tmp);
        }
    }
}
