namespace Engine;

/// <summary>
/// The host's layer names and numbers (0..31). Layer 0 is "Default". A name that was never registered is
/// an error in the log and gives -1, never a silent layer 0.
/// </summary>
public sealed class LayerRegistry
{
    public const int MaxLayers = 32;
    private readonly string?[] _names = new string?[MaxLayers];
    private readonly Dictionary<string, int> _numbers = new(StringComparer.Ordinal);

    public LayerRegistry() { Register("Default", 0); }

    /// <summary>Gives <paramref name="name"/> the next free number (or <paramref name="number"/>); a known name keeps its number.</summary>
    public int Register(string name, int number = -1)
    {
        if (_numbers.TryGetValue(name, out var known)) return known;
        if (number < 0)
            for (var i = 1; i < MaxLayers; i++)
                if (_names[i] == null) { number = i; break; }
        if (number < 0 || number >= MaxLayers || _names[number] != null)
            throw new InvalidOperationException($"no free layer number for {name}");
        _names[number] = name;
        _numbers[name] = number;
        return number;
    }

    /// <summary>The number of a layer, or -1 (and an error in the log) when the name is unknown.</summary>
    public int NameToLayer(string name)
    {
        if (_numbers.TryGetValue(name, out var n)) return n;
        Log.Error($"Unknown layer \"{name}\"");
        return -1;
    }

    public bool Contains(string name) => _numbers.ContainsKey(name);

    /// <summary>The name of a layer number, "" when none is registered there.</summary>
    public string LayerToName(int layer) => layer is >= 0 and < MaxLayers ? _names[layer] ?? "" : "";

    /// <summary>A bit mask of the named layers; unknown names are reported and left out.</summary>
    public uint GetMask(params IEnumerable<string> names)
    {
        uint mask = 0;
        foreach (var n in names)
        {
            var l = NameToLayer(n);
            if (l >= 0) mask |= 1u << l;
        }
        return mask;
    }
}

/// <summary>Which pairs of layers touch in the physics step. Every pair touches until told otherwise.</summary>
public sealed class LayerMatrix
{
    private readonly uint[] _rows = new uint[LayerRegistry.MaxLayers];

    public LayerMatrix() { Array.Fill(_rows, uint.MaxValue); }

    /// <summary>No pair touches.</summary>
    public void Clear() => Array.Clear(_rows);

    public void Set(int a, int b, bool collide)
    {
        if ((uint)a >= LayerRegistry.MaxLayers || (uint)b >= LayerRegistry.MaxLayers) return;
        if (collide) { _rows[a] |= 1u << b; _rows[b] |= 1u << a; }
        else { _rows[a] &= ~(1u << b); _rows[b] &= ~(1u << a); }
    }

    /// <summary>The layers that touch <paramref name="layer"/>, a bit per layer (none for a layer out of range).</summary>
    internal uint Row(int layer) => (uint)layer < LayerRegistry.MaxLayers ? _rows[layer] : 0;

    public bool Collides(int a, int b) =>
        (uint)a < LayerRegistry.MaxLayers && (uint)b < LayerRegistry.MaxLayers && (_rows[a] & (1u << b)) != 0;
}
