using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Platform;

/// <summary>
/// The preference store as a JSON file in the user's data folder. It is written atomically (a temporary
/// file, then a rename) and readable by its owner only. A file whose contents are damaged gives an empty
/// store and is kept aside for inspection. A file that cannot be read at all (permissions, an I/O error)
/// may well be intact: it is reported and left where it is, and this run never writes over it.
/// </summary>
public sealed class JsonPreferenceStore : MemoryPreferenceStore
{
    /// <summary>Ending of the name a damaged file is kept under.</summary>
    public const string DamagedSuffix = ".damaged";

    private readonly string _path;
    private bool _saveRefusalReported;

    public JsonPreferenceStore(string path)
    {
        _path = path;
        Load();
    }

    public string FilePath => _path;

    /// <summary>True when the file was there but could not be read: nothing is saved over it in this run.</summary>
    public bool Unreadable { get; private set; }

    private void Load()
    {
        if (!File.Exists(_path)) return;
        string text;
        try { text = File.ReadAllText(_path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Unreadable = true;
            Log.Error($"Preference file could not be read ({e.GetType().Name}); it is left as it is and not written in this run, settings start empty");
            return;
        }
        try
        {
            var node = JsonNode.Parse(text) as JsonObject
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
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Values.Clear();
            var aside = _path + DamagedSuffix;
            try { File.Move(_path, aside, overwrite: true); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                // Kept in place then; it is damaged, so the next save may replace it.
            }
            Log.Error($"Preference file is damaged ({e.GetType().Name}); starting with an empty store, the old file is kept as {Path.GetFileName(aside)}");
        }
    }

    public override void Save()
    {
        if (Unreadable)
        {
            if (!_saveRefusalReported) Log.Warning("Preferences are not saved in this run: the preference file could not be read at start");
            _saveRefusalReported = true;
            return;
        }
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
            MoveFolderAside(path);
            File.Move(tmp, path, overwrite: true);
            if (ownerOnly && !OperatingSystem.IsWindows())
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        finally
        {
            if (File.Exists(tmp)) File.Delete(tmp);
        }
    }

    /// <summary>
    /// A folder standing where a file belongs (left by a user or another program) would make every write
    /// fail for good: it is reported and moved aside under a free name, so the file can be written and
    /// nothing in the folder is lost.
    /// </summary>
    public static void MoveFolderAside(string path)
    {
        if (!Directory.Exists(path)) return;
        var aside = path + ".folder";
        for (var n = 2; Directory.Exists(aside) || File.Exists(aside); n++) aside = path + ".folder" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Directory.Move(path, aside);
        Log.Warning($"A folder stood where the file {Path.GetFileName(path)} belongs; it was moved aside as {Path.GetFileName(aside)}");
    }
}
