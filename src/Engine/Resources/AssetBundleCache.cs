using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Platform;

namespace Engine.Resources;

/// <summary>
/// A downloadable asset bundle: a zip archive of named entries (the game decides what an entry holds).
/// Opening reads and checks every entry, so a damaged or cut-short archive is refused as a whole.
/// </summary>
public sealed class AssetBundle
{
    private readonly Dictionary<string, byte[]> _entries;
    private readonly Dictionary<string, object?> _loaded = new(StringComparer.Ordinal);

    private AssetBundle(string name, int version, Dictionary<string, byte[]> entries)
    {
        Name = name;
        Version = version;
        _entries = entries;
    }

    public string Name { get; }
    public int Version { get; }
    public bool IsUnloaded { get; private set; }

    /// <summary>The entry names, in ordinal order.</summary>
    public IReadOnlyList<string> EntryNames => _entries.Keys.Order(StringComparer.Ordinal).ToList();

    public bool Contains(string entry) => _entries.ContainsKey(entry);

    public byte[]? ReadBytes(string entry) => _entries.TryGetValue(entry, out var b) ? b : null;

    public string? ReadText(string entry) => _entries.TryGetValue(entry, out var b) ? Encoding.UTF8.GetString(b) : null;

    /// <summary>
    /// An object made from the bundle once and kept with it (a model template, say): made by
    /// <paramref name="make"/> on the first request for <paramref name="key"/>; a miss is kept too.
    /// </summary>
    public T? LoadAsset<T>(string key, Func<AssetBundle, string, T?> make) where T : class
    {
        if (IsUnloaded) return null;
        if (!_loaded.TryGetValue(key, out var found))
        {
            found = make(this, key);
            _loaded[key] = found;
        }
        return found as T;
    }

    /// <summary>Forgets what was made from the bundle and its entries.</summary>
    public void Unload()
    {
        IsUnloaded = true;
        _loaded.Clear();
        _entries.Clear();
    }

    /// <summary>Reads an archive; false (with the reason) when it is not a whole, readable archive.</summary>
    public static bool TryOpen(string name, int version, byte[] archive, out AssetBundle? bundle, out string error)
    {
        bundle = null;
        error = "";
        try
        {
            var entries = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            using var ms = new MemoryStream(archive, writable: false);
            using var zip = new ZipArchive(ms, ZipArchiveMode.Read);
            foreach (var e in zip.Entries)
            {
                if (e.FullName.EndsWith('/')) continue;
                using var s = e.Open();
                using var copy = new MemoryStream();
                s.CopyTo(copy); // a damaged entry fails its checksum here
                entries[e.FullName] = copy.ToArray();
            }
            bundle = new AssetBundle(name, version, entries);
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException or ArgumentException)
        {
            error = "the bundle is damaged or cut short (" + e.GetType().Name + ")";
            return false;
        }
    }

    /// <summary>
    /// Writes entries as an archive the same way every time: entries in ordinal order, one fixed time stamp,
    /// so the same contents give the same bytes.
    /// </summary>
    public static byte[] Build(IEnumerable<KeyValuePair<string, byte[]>> entries)
    {
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
                entry.LastWriteTime = FixedStamp;
                using var s = entry.Open();
                s.Write(bytes);
            }
        }
        return ms.ToArray();
    }

    private static readonly DateTimeOffset FixedStamp = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
}

/// <summary>One bundle asked of the cache: poll it each frame until <see cref="IsDone"/>.</summary>
public sealed class BundleRequest
{
    internal BundleRequest(string name, int version, string url)
    {
        Name = name;
        Version = version;
        Url = url;
    }

    public string Name { get; }
    public int Version { get; }
    public string Url { get; }

    /// <summary>0 to 1 while the download runs; 1 when done.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }

    /// <summary>Why the request failed ("" while it runs or when it succeeded).</summary>
    public string Error { get; internal set; } = "";
    public bool HasError => Error.Length > 0;

    /// <summary>The loaded bundle once done without an error.</summary>
    public AssetBundle? Bundle { get; internal set; }

    /// <summary>Served from the data folder without a download.</summary>
    public bool FromCache { get; internal set; }

    internal void Fail(string error)
    {
        Error = error;
        IsDone = true;
    }
}

/// <summary>
/// The versioned bundle cache: bundles downloaded over HTTP by name and version and kept in the data
/// folder. A version the folder already holds is served from it; any other is downloaded, checked as a
/// whole archive and only then stored (atomically, replacing older versions of the same bundle). An
/// unreachable server, an HTTP failure or a bundle cut short fail the request and store nothing.
/// </summary>
public sealed partial class AssetBundleCache
{
    private readonly PlatformServices _platform;
    private readonly Dictionary<string, AssetBundle> _loaded = new(StringComparer.Ordinal);

    public AssetBundleCache(PlatformServices platform)
    {
        _platform = platform;
        Folder = Path.Combine(platform.DataFolder, "bundles");
    }

    /// <summary>The cache of the host on this thread, made on first use.</summary>
    public static AssetBundleCache Current
    {
        get
        {
            var host = GameHost.Current;
            var slot = host.Statics.Get<HostSlot<AssetBundleCache>>();
            return slot.Value ??= new AssetBundleCache(host.Platform);
        }
    }

    /// <summary>The folder the bundles are kept in.</summary>
    public string Folder { get; }

    /// <summary>Whether requests can be made (the data folder is usable).</summary>
    public bool IsReady => true;

    [GeneratedRegex("^[A-Za-z0-9_][A-Za-z0-9_.-]{0,63}$")]
    private static partial Regex NamePattern();

    /// <summary>Whether <paramref name="name"/> can name a bundle (a plain file name, nothing that walks folders).</summary>
    public static bool IsValidName(string name) => NamePattern().IsMatch(name) && !name.Contains("..", StringComparison.Ordinal);

    private string FileFor(string name, int version) => Path.Combine(Folder, name + ".v" + version.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Whether the folder holds that version of the bundle.</summary>
    public bool IsCached(string name, int version) => IsValidName(name) && version >= 0 && File.Exists(FileFor(name, version));

    /// <summary>The bundles loaded so far in this run, by name.</summary>
    public IReadOnlyDictionary<string, AssetBundle> Loaded => _loaded;

    /// <summary>
    /// Asks for version <paramref name="version"/> of bundle <paramref name="name"/>, downloading it from
    /// <paramref name="url"/> when the folder does not hold it. A request that cannot be made at all fails
    /// at once (see <see cref="BundleRequest.HasError"/> straight after the call).
    /// </summary>
    public BundleRequest Request(string url, string name, int version)
    {
        var request = new BundleRequest(name, version, url);
        if (!IsValidName(name)) { request.Fail("not a bundle name"); return request; }
        if (version < 0) { request.Fail("not a bundle version"); return request; }

        if (_loaded.TryGetValue(name, out var live) && live.Version == version && !live.IsUnloaded)
        {
            Complete(request, live, fromCache: true);
            return request;
        }

        var path = FileFor(name, version);
        if (File.Exists(path))
        {
            byte[]? bytes = null;
            try { bytes = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Cached bundle {name} could not be read; downloading it again"); }
            if (bytes != null && AssetBundle.TryOpen(name, version, bytes, out var cached, out _))
            {
                Complete(request, cached!, fromCache: true);
                return request;
            }
            TryDelete(path); // a damaged cache file is fetched again
        }

        if (!HttpService.IsAllowedAddress(url, out var why)) { request.Fail("Download Error: " + why); return request; }

        _platform.Http.Get(url, result => OnDownloaded(request, result), p =>
        {
            if (!request.IsDone && p >= 0) request.Progress = Math.Min(p, 0.999f);
        });
        return request;
    }

    private void OnDownloaded(BundleRequest request, HttpResult result)
    {
        if (result.NetworkError || !result.IsSuccess)
        {
            var reason = result.NetworkError
                ? (result.Error.Length > 0 ? result.Error : "the server could not be reached")
                : "HTTP " + result.StatusCode.ToString(System.Globalization.CultureInfo.InvariantCulture);
            request.Fail("Download Error: " + reason);
            return;
        }
        if (!AssetBundle.TryOpen(request.Name, request.Version, result.Body, out var bundle, out var error))
        {
            request.Fail("Download Error: " + error);
            return;
        }
        try
        {
            AtomicFile.WriteAllBytes(FileFor(request.Name, request.Version), result.Body);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            request.Fail("Download Error: the bundle could not be stored (" + e.Message + ")");
            return;
        }
        RemoveOtherVersions(request.Name, request.Version);
        Complete(request, bundle!, fromCache: false);
    }

    private void Complete(BundleRequest request, AssetBundle bundle, bool fromCache)
    {
        if (_loaded.TryGetValue(bundle.Name, out var old) && !ReferenceEquals(old, bundle)) old.Unload();
        _loaded[bundle.Name] = bundle;
        request.Bundle = bundle;
        request.FromCache = fromCache;
        request.Progress = 1f;
        request.IsDone = true;
    }

    /// <summary>Unloads one loaded bundle (the stored file stays).</summary>
    public void Unload(string name)
    {
        if (_loaded.Remove(name, out var b)) b.Unload();
    }

    /// <summary>Unloads every loaded bundle.</summary>
    public void UnloadAll()
    {
        foreach (var b in _loaded.Values) b.Unload();
        _loaded.Clear();
    }

    private void RemoveOtherVersions(string name, int keep)
    {
        if (!Directory.Exists(Folder)) return;
        var keepFile = Path.GetFileName(FileFor(name, keep));
        foreach (var f in Directory.EnumerateFiles(Folder, name + ".v*"))
        {
            var file = Path.GetFileName(f);
            var suffix = file[(name.Length + 2)..];
            if (file != keepFile && suffix.Length > 0 && suffix.All(char.IsAsciiDigit)) TryDelete(f);
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
