using System.Numerics;
using Engine;
using Engine.Resources;
using Engine.Ui;

namespace brenvok;

/// <summary>
/// A stack of screens over an enumeration of screen identifiers: pushing creates a screen from the template
/// named like its identifier, popping takes the top one off. Templates are loaded once from
/// <see cref="Folder"/> + "/" + name and kept. Every frame the back key is polled and handed to
/// <see cref="Escape"/>. What a pop does and where templates live is up to the derived screen manager.
/// </summary>
public abstract class LayerController<T> : Behaviour where T : struct, Enum
{
    public static readonly float CANVAS_SCALE = 0f;
    public static readonly Vector2 STANDARD_SIZE = new(720, 1280);

    /// <summary>An open screen: its identifier and its scene object.</summary>
    public readonly record struct LayerNode(T Id, GameObject Layer);

    /// <summary>Templates loaded so far, keyed by the identifier's name (a failed load is kept too).</summary>
    protected readonly Dictionary<string, Prefab?> _resources = new(StringComparer.Ordinal);

    /// <summary>The open screens, last pushed on top.</summary>
    protected readonly Stack<LayerNode> _layerStack = new();

    /// <summary>What closing the top screen does.</summary>
    public abstract void HandlePop(bool isAction);

    /// <summary>The resource folder of the screen templates.</summary>
    public abstract string Folder();

    /// <summary>What the back key does.</summary>
    public abstract void Escape();

    /// <summary>
    /// Opens the screen <paramref name="id"/>: when it is already on top, the open screen is returned and
    /// nothing is created; otherwise a new one is made from its template (under this object) and pushed.
    /// </summary>
    public GameObject Push(T id)
    {
        if (_layerStack.Count > 0 && NameOf(_layerStack.Peek().Id) == NameOf(id))
            return _layerStack.Peek().Layer;
        var template = GetResources(id)
            ?? throw new InvalidOperationException("No screen template for " + NameOf(id) + " at " + Folder() + "/" + NameOf(id));
        var layer = template.Create(Transform);
        _layerStack.Push(new LayerNode(id, layer));
        return layer;
    }

    /// <summary>Takes the top screen off the stack; destroys it (at the end of the frame) when asked.</summary>
    public GameObject Pop(bool isDestroy)
    {
        var node = _layerStack.Pop();
        if (isDestroy) GameObject.Destroy(node.Layer);
        return node.Layer;
    }

    /// <summary>
    /// Closes the top screen through <see cref="HandlePop"/>, or with <paramref name="isAll"/> destroys every
    /// screen at once, without animations.
    /// </summary>
    public void PopLayer(bool isAction, bool isAll)
    {
        if (!isAll)
        {
            HandlePop(isAction);
            return;
        }
        while (_layerStack.Count > 0) Pop(true);
    }

    /// <summary>The template of the screen, loaded on first use and kept.</summary>
    public Prefab? GetResources(T id)
    {
        var name = NameOf(id);
        if (!_resources.TryGetValue(name, out var template))
        {
            template = Host.Resources.Load<Prefab>(Folder() + "/" + name);
            _resources[name] = template;
        }
        return template;
    }

    /// <summary>The uppermost open screen with this identifier, or none.</summary>
    public GameObject? GetLayer(T id)
    {
        var name = NameOf(id);
        foreach (var node in _layerStack)
            if (NameOf(node.Id) == name) return node.Layer;
        return null;
    }

    /// <summary>The drawing order of the screen <see cref="GetLayer"/> finds, -1 when there is none.</summary>
    public int GetLayerOrder(T id)
    {
        var layer = GetLayer(id);
        if (layer == null) return -1;
        return layer.GetComponent<Canvas>()?.SortingOrder ?? -1;
    }

    public GameObject TopLayer => _layerStack.Peek().Layer;

    public T TopID => _layerStack.Peek().Id;

    public int GetLayerListCnt() => _layerStack.Count;

    /// <summary>Whether the screen object is on the stack (a screen leaving with its animation is not).</summary>
    public bool IsOnStack(GameObject layer)
    {
        foreach (var node in _layerStack)
            if (node.Layer == layer) return true;
        return false;
    }

    /// <summary>The window's size over the reference size, by width or by height.</summary>
    public float GetScaleFactor(bool bWidth)
    {
        var size = Host.Render.WindowSize;
        return bWidth ? size.X / STANDARD_SIZE.X : size.Y / STANDARD_SIZE.Y;
    }

    /// <summary>Logs the open screens from the top down.</summary>
    public void PrintLayerList(string msg, T id)
    {
        var text = new System.Text.StringBuilder();
        text.Append("LayerController >> PrintLayerList() >> ").Append(msg).Append(' ').Append(NameOf(id)).Append('\n');
        foreach (var node in _layerStack) text.Append(" > ").Append(NameOf(node.Id));
        Log.Info(text.ToString());
    }

    protected override void Update()
    {
        if (Host.Input.GetKeyDown(Key.Escape)) Escape();
    }

    private static string NameOf(T id) => id.ToString();
}
