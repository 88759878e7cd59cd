namespace Engine.Resources;

/// <summary>
/// Resources by path ("01_UI/Prefabs/MainLayer", "01_UI/Images/icon_gold", sounds ...). Paths resolve to
/// registered objects or through providers (a provider answers a whole family of paths, such as thumbnails
/// with a number in the name). Every answer is cached, a miss too.
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<string, object> _registered = new(StringComparer.Ordinal);
    private readonly List<Func<string, object?>> _providers = new();
    private readonly Dictionary<string, object?> _cache = new(StringComparer.Ordinal);
    // Paths already reported missing: each is logged once per run, even after the cache is emptied.
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public int CacheCount => _cache.Count;
    public int LoadCount { get; private set; }

    /// <summary>The paths asked for that resolved to nothing.</summary>
    public IReadOnlyCollection<string> MissingPaths => _reported;

    public void Register(string path, object resource)
    {
        _registered[path] = resource;
        _cache.Remove(path);
    }

    public void RegisterTemplate(string path, Func<Transform?, GameObject> build) =>
        Register(path, new Prefab(path[(path.LastIndexOf('/') + 1)..], build));

    /// <summary>Adds a provider asked (in order of adding) for paths that are not registered.</summary>
    public void AddProvider(Func<string, object?> provider)
    {
        _providers.Add(provider);
        foreach (var k in _cache.Where(kv => kv.Value == null).Select(kv => kv.Key).ToList()) _cache.Remove(k);
    }

    /// <summary>The resource at <paramref name="path"/> as <typeparamref name="T"/>, or none.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (!_cache.TryGetValue(path, out var found))
        {
            LoadCount++;
            found = Resolve(path);
            _cache[path] = found;
            if (found == null && _reported.Add(path)) Log.Warning($"Resource not found: {path}");
        }
        return found as T;
    }

    private object? Resolve(string path)
    {
        if (_registered.TryGetValue(path, out var r)) return r;
        foreach (var p in _providers)
        {
            var o = p(path);
            if (o != null) return o;
        }
        return null;
    }

    /// <summary>Forgets the cached answer for one path: the next load asks again.</summary>
    public bool Forget(string path) => _cache.Remove(path);

    /// <summary>Forgets cached answers (the engine's "release unused assets").</summary>
    public void UnloadUnused() => _cache.Clear();
}
