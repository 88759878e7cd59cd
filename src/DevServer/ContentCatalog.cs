using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace DevServer;

/// <summary>One configuration table as served: its name, version and rows (shared: read them, copy them into a reply).</summary>
public sealed record ConfigTable(string Name, int Version, IReadOnlyList<JsonObject> Rows)
{
    /// <summary>A copy of the rows of this reply's own (a node can have one parent only).</summary>
    public JsonArray CopyRows() => new(Rows.Select(r => (JsonNode)r.DeepClone()).ToArray());
}

/// <summary>
/// The configuration tables and asset bundles the server hands out, read from their folders. A file's
/// version is kept in the database and goes up by one whenever the file's content changes, so a client
/// that compares "stored below served" always fetches the new content.
/// </summary>
public sealed partial class ContentCatalog
{
    private readonly string _tablesDir;
    private readonly string? _bundlesDir;
    private readonly Dictionary<string, CachedFile> _cache = new(StringComparer.Ordinal);
    private readonly Lock _cacheLock = new();

    private sealed record CachedFile(string Hash, IReadOnlyList<JsonObject>? Rows)
    {
        /// <summary>The file's length and last write time when it was read, and when that was.</summary>
        public long Length { get; init; }
        public DateTime Written { get; init; }
        public DateTime ReadAt { get; init; }
    }

    public ContentCatalog(string tablesDir, string? bundlesDir)
    {
        _tablesDir = tablesDir;
        _bundlesDir = bundlesDir;
    }

    [GeneratedRegex("^[A-Z][A-Z0-9_]{0,39}$", RegexOptions.CultureInvariant)]
    private static partial Regex TableNamePattern();

    [GeneratedRegex("^[A-Za-z0-9][A-Za-z0-9_.-]{0,63}$", RegexOptions.CultureInvariant)]
    private static partial Regex BundleNamePattern();

    /// <summary>Every readable table of the folder, by name in ordinal order, with its version.</summary>
    public List<ConfigTable> ListTables(Session db)
    {
        var list = new List<ConfigTable>();
        foreach (var path in Listing(_tablesDir, "*.json"))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            if (!TableNamePattern().IsMatch(name)) continue;
            var file = Read(path, parseTable: true);
            if (file?.Rows is null) continue;
            list.Add(new ConfigTable(name, VersionOf(db, "table", name, file.Hash), file.Rows));
        }
        return list;
    }

    /// <summary>
    /// The rows of one table, or none when the table is missing (for the server's own rules). The rows
    /// are shared by every request that reads this content: read them, never change them, and clone a row
    /// before putting it into a reply.
    /// </summary>
    public IReadOnlyList<JsonObject> RowsOf(string tableName)
    {
        if (!TableNamePattern().IsMatch(tableName)) return [];
        var file = Read(Path.Combine(_tablesDir, tableName + ".json"), parseTable: true);
        return file?.Rows ?? [];
    }

    /// <summary>Bundle name to version for every bundle file of the folder.</summary>
    public JsonObject ListBundles(Session db)
    {
        var result = new JsonObject();
        if (_bundlesDir is null) return result;
        foreach (var path in Listing(_bundlesDir, "*"))
        {
            var name = Path.GetFileName(path);
            if (!BundleNamePattern().IsMatch(name)) continue;
            var file = Read(path, parseTable: false);
            if (file is null) continue;
            result[name] = VersionOf(db, "bundle", name, file.Hash);
        }
        return result;
    }

    /// <summary>The full path of a bundle file, or null when the name is not a plain bundle name or no such file exists.</summary>
    public string? BundlePath(string name)
    {
        if (_bundlesDir is null || !BundleNamePattern().IsMatch(name)) return null;
        var path = Path.Combine(_bundlesDir, name);
        return File.Exists(path) ? path : null;
    }

    private static int VersionOf(Session db, string kind, string name, string hash)
    {
        using (var cmd = db.Command("SELECT hash, ver FROM content_versions WHERE kind=$k AND name=$n", ("$k", kind), ("$n", name)))
        using (var r = cmd.ExecuteReader())
        {
            if (r.Read())
            {
                var ver = r.GetInt32(1);
                if (r.GetString(0) == hash) return ver;
                r.Close();
                db.Exec("UPDATE content_versions SET hash=$h, ver=$v WHERE kind=$k AND name=$n",
                    ("$h", hash), ("$v", ver + 1), ("$k", kind), ("$n", name));
                return ver + 1;
            }
        }
        db.Exec("INSERT INTO content_versions(kind, name, hash, ver) VALUES($k, $n, $h, 1)",
            ("$k", kind), ("$n", name), ("$h", hash));
        return 1;
    }

    // The files one request has read, so a command that looks into a table many times reads it once.
    [ThreadStatic] private static Dictionary<(string, bool), CachedFile?>? t_requestFiles;

    /// <summary>
    /// Within the scope (one request, on this thread) each file is read once and every look-up of it
    /// sees the same content; the next request reads the files again, so an edit shows from then on.
    /// </summary>
    public static RequestScope BeginRequest()
    {
        t_requestFiles = new Dictionary<(string, bool), CachedFile?>();
        return default;
    }

    public readonly struct RequestScope : IDisposable
    {
        public void Dispose() => t_requestFiles = null;
    }

    private CachedFile? Read(string path, bool parseTable)
    {
        var memo = t_requestFiles;
        if (memo is null) return ReadFile(path, parseTable);
        if (!memo.TryGetValue((path, parseTable), out var file)) memo[(path, parseTable)] = file = ReadFile(path, parseTable);
        return file;
    }

    private sealed record CachedListing(DateTime Written, DateTime ReadAt, string[] Paths);

    private readonly Dictionary<(string, string), CachedListing> _listings = new();

    /// <summary>
    /// The folder's files matching the pattern in ordinal order; none when the folder is missing. Listed
    /// again when the folder's last write time changed (a file added, removed or renamed) or lies within
    /// <see cref="RacyWindow"/> of the last listing, as with the files themselves.
    /// </summary>
    private string[] Listing(string dir, string pattern)
    {
        try
        {
            var info = new DirectoryInfo(dir);
            if (!info.Exists) return [];
            var written = info.LastWriteTimeUtc;
            lock (_cacheLock)
                if (_listings.TryGetValue((dir, pattern), out var known) && known.Written == written && known.ReadAt - written > RacyWindow)
                    return known.Paths;
            var readAt = DateTime.UtcNow;
            var paths = Directory.EnumerateFiles(dir, pattern).Order(StringComparer.Ordinal).ToArray();
            lock (_cacheLock) _listings[(dir, pattern)] = new CachedListing(written, readAt, paths);
            return paths;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>
    /// How long after a file's last write its length and time are not trusted to show the next edit: an
    /// edit within the same tick of the file system's clock (a second on some) keeps both.
    /// </summary>
    public static readonly TimeSpan RacyWindow = TimeSpan.FromSeconds(2);

    // A file is read and hashed again whenever its length or last write time changed, and on every look
    // while the content was read less than RacyWindow after the file's last write (an edit then could keep
    // both); once read later than that, an unchanged length and time mean an unchanged content. Only a
    // changed content is parsed again.
    private CachedFile? ReadFile(string path, bool parseTable)
    {
        byte[] bytes;
        long length;
        DateTime written, readAt;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            length = info.Length;
            written = info.LastWriteTimeUtc;
            lock (_cacheLock)
                if (_cache.TryGetValue(path, out var known) && known.Length == length && known.Written == written
                    && known.ReadAt - written > RacyWindow && (known.Rows is not null || !parseTable))
                    return known;
            readAt = DateTime.UtcNow;
            bytes = File.ReadAllBytes(path);
            // A write between the look and the read leaves a time the next look will not match.
            if (bytes.Length != length) written = DateTime.MinValue;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var hash = Convert.ToHexString(SHA256.HashData(bytes));
        lock (_cacheLock)
            if (_cache.TryGetValue(path, out var c) && c.Hash == hash && (c.Rows is not null || !parseTable))
                return _cache[path] = c with { Length = length, Written = written, ReadAt = readAt };
        JsonObject[]? rows = null;
        if (parseTable)
        {
            try
            {
                if (JsonNode.Parse(bytes) is JsonObject o && o["cfgData"] is JsonArray a && a.All(x => x is JsonObject))
                    rows = a.Select(x => (JsonObject)x!).ToArray();
            }
            catch (JsonException)
            {
            }
            if (rows is null)
            {
                Console.Error.WriteLine($"devserver: table file {Path.GetFileName(path)} is not {{\"cfgData\":[rows]}}; skipped");
                return null;
            }
            // Every node is built now, before the rows are shared: reading them from many requests at once
            // then only reads.
            foreach (var row in rows) Materialize(row);
        }
        var entry = new CachedFile(hash, rows) { Length = length, Written = written, ReadAt = readAt };
        lock (_cacheLock) _cache[path] = entry;
        return entry;
    }

    private static void Materialize(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var kv in o) Materialize(kv.Value);
                break;
            case JsonArray a:
                foreach (var x in a) Materialize(x);
                break;
        }
    }
}
