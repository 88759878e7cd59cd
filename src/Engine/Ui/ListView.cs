using System.Numerics;
using Engine.Resources;

namespace Engine.Ui;

/// <summary>What a recycling list shows: its rows, their heights and templates, and how a cell shows a row.</summary>
public interface IListSource
{
    int RowCount { get; }
    /// <summary>The height of a row (rows may differ).</summary>
    float RowHeight(int index);
    /// <summary>The key of the template a row's cell is made from.</summary>
    string TemplateKey(int index);
    /// <summary>Fills a cell (new or reused) with a row.</summary>
    void Bind(GameObject cell, int index);
}

/// <summary>
/// A vertical list that makes cells only for the rows in view and reuses them as rows scroll out. Rows
/// run top to bottom; cells are made from templates registered by key and reused only for rows of the
/// same key.
/// </summary>
public sealed class ListView : Behaviour
{
    private readonly Dictionary<string, Prefab> _templates = new();
    private readonly Dictionary<string, Stack<GameObject>> _free = new();
    private readonly SortedDictionary<int, (string Key, GameObject Cell)> _shown = new();
    private float[] _tops = Array.Empty<float>();
    private float _total;
    private IListSource? _source;

    public ScrollView Scroll { get; private set; } = null!;
    public RectTransform Content { get; private set; } = null!;
    /// <summary>Space between rows.</summary>
    public float Spacing { get; set; }
    /// <summary>Cells made so far (tests check reuse with it).</summary>
    public int CellsCreated { get; private set; }

    public IListSource? Source => _source;

    protected override void Awake()
    {
        Scroll = GetComponent<ScrollView>() ?? AddComponent<ScrollView>();
        if (Scroll.Content == null)
        {
            var content = new GameObject(Host, "Content", rect: true, parent: Transform);
            Scroll.Content = (RectTransform)content.Transform;
        }
        Content = Scroll.Content;
        Scroll.OnValueChanged += _ => Refresh();
    }

    public void RegisterTemplate(string key, Prefab template) => _templates[key] = template;

    /// <summary>Sets the source and shows it from the top.</summary>
    public void SetSource(IListSource source, bool keepPosition = false)
    {
        var pos = Scroll.Offset;
        _source = source;
        Reload();
        Scroll.Offset = keepPosition ? pos : 0;
        Refresh();
    }

    /// <summary>Reads the row count and heights again and rebinds the cells in view.</summary>
    public void Reload()
    {
        foreach (var (_, (key, cell)) in _shown) Release(key, cell);
        _shown.Clear();
        var n = _source?.RowCount ?? 0;
        _tops = new float[n];
        float y = 0;
        for (var i = 0; i < n; i++)
        {
            _tops[i] = y;
            y += _source!.RowHeight(i) + (i < n - 1 ? Spacing : 0);
        }
        _total = y;
        Content.Size = new Vector2(Scroll.Viewport.Size.X, _total);
        Scroll.ContentLength = _total;
        Scroll.Offset = Scroll.Offset;
        Refresh();
    }

    /// <summary>The scroll position (distance from the top), to read and restore.</summary>
    public float Position
    {
        get => Scroll.Offset;
        set { Scroll.Offset = value; Refresh(); }
    }

    /// <summary>Scrolls so that row <paramref name="index"/> is at the top (as far as the content allows).</summary>
    public void ScrollToIndex(int index)
    {
        if (_tops.Length == 0) return;
        index = Math.Clamp(index, 0, _tops.Length - 1);
        Position = _tops[index];
    }

    /// <summary>The cell that shows row <paramref name="index"/>, or none when it is out of view.</summary>
    public GameObject? GetCell(int index) => _shown.TryGetValue(index, out var c) ? c.Cell : null;

    /// <summary>The rows in view with their cells, top to bottom.</summary>
    public IEnumerable<(int Index, GameObject Cell)> ShownCells => _shown.Select(kv => (kv.Key, kv.Value.Cell)).ToArray();

    /// <summary>Binds the shown cells again (data changed, row count not).</summary>
    public void RefreshShown()
    {
        foreach (var (i, (_, cell)) in _shown) _source?.Bind(cell, i);
    }

    private void Refresh()
    {
        if (_source == null || Content == null) return;
        var view = Scroll.ViewLength;
        var from = Scroll.Offset;
        var to = from + view;
        var first = -1; var last = -1;
        for (var i = 0; i < _tops.Length; i++)
        {
            var top = _tops[i];
            var bottom = top + _source.RowHeight(i);
            if (bottom < from || top > to) continue;
            if (first < 0) first = i;
            last = i;
        }
        foreach (var idx in _shown.Keys.ToArray())
            if (idx < first || idx > last)
            {
                var (key, cell) = _shown[idx];
                Release(key, cell);
                _shown.Remove(idx);
            }
        if (first < 0) return;
        for (var i = first; i <= last; i++)
        {
            if (_shown.ContainsKey(i)) continue;
            var key = _source.TemplateKey(i);
            var cell = Acquire(key);
            if (cell == null) continue;
            var rt = (RectTransform)cell.Transform;
            var h = _source.RowHeight(i);
            rt.Size = new Vector2(Content.Size.X, h);
            var contentTop = (1 - Content.Pivot.Y) * Content.Size.Y;
            rt.LocalPosition = new Vector3((0.5f - Content.Pivot.X) * Content.Size.X + (rt.Pivot.X - 0.5f) * rt.Size.X,
                contentTop - _tops[i] - (1 - rt.Pivot.Y) * h, 0);
            _shown[i] = (key, cell);
            _source.Bind(cell, i);
        }
    }

    private GameObject? Acquire(string key)
    {
        if (_free.TryGetValue(key, out var stack) && stack.Count > 0)
        {
            var go = stack.Pop();
            go.SetActive(true);
            return go;
        }
        if (!_templates.TryGetValue(key, out var prefab))
        {
            Log.Error($"List has no cell template '{key}'");
            return null;
        }
        CellsCreated++;
        var made = prefab.Create(Content);
        if (made.Transform is not RectTransform) throw new InvalidOperationException("list cells must be interface objects");
        return made;
    }

    private void Release(string key, GameObject cell)
    {
        if (!cell.IsAlive) return;
        cell.SetActive(false);
        if (!_free.TryGetValue(key, out var stack)) _free[key] = stack = new Stack<GameObject>();
        stack.Push(cell);
    }
}
