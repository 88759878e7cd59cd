using System.Numerics;
using Engine.Hosting;

namespace Engine.Ui;

/// <summary>
/// Draws the canvases in sorting order and routes the pointer to what lies on top: hit testing runs from
/// the top canvas down, last drawn first, and the first raycast target under the pointer takes the event
/// (handlers are looked for on it and then up its parents).
/// </summary>
public sealed class UiSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly PointerEventData _event = new();
    private GameObject? _pressTarget;
    private GameObject? _downHandler;
    private GameObject? _dragHandler;
    private bool _dragging;

    /// <summary>How far (reference units) the pointer moves before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void AddCanvas(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    // Drawing and hit testing order the canvases every frame; each keeps its own list, refilled in place,
    // so the walk allocates nothing (a hit test may run from an update, never inside the drawing).
    private readonly List<Canvas> _drawOrder = new();
    private readonly List<Canvas> _hitOrder = new();
    private static readonly Comparison<Canvas> ByDrawingOrder =
        (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Serial.CompareTo(b.Serial);

    /// <summary>Root canvases in drawing order.</summary>
    public List<Canvas> OrderedCanvases() => FillOrdered(new List<Canvas>());

    private List<Canvas> FillOrdered(List<Canvas> into)
    {
        into.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsActiveAndEnabled && c.IsRootCanvas) into.Add(c);
        }
        into.Sort(ByDrawingOrder);
        return into;
    }

    public void Render(IRenderDevice device) => Render(device, null, null);

    /// <summary>
    /// Draws the canvases; before each canvas, the world cameras that draw at its sorting order (model
    /// previews inside a screen) are drawn through <paramref name="drawWorldAt"/>.
    /// </summary>
    public void Render(IRenderDevice device, Action<int, IWorldDevice>? drawWorldAt, IWorldDevice? world)
    {
        var ordered = FillOrdered(_drawOrder);
        for (var i = 0; i < ordered.Count; i++)
        {
            var canvas = ordered[i];
            if (drawWorldAt != null && world != null && canvas.GameObject.Host.World.HasCameraAt(canvas.SortingOrder))
                drawWorldAt(canvas.SortingOrder, world);
            DrawTree(device, canvas.GameObject, 1f, canvas);
        }
    }

    private static void DrawTree(IRenderDevice device, GameObject go, float alpha, Canvas owner)
    {
        if (!go.ActiveInHierarchy) return;
        // One pass finds the canvas, group and mask (the first live one of each, as GetComponent would):
        // the components are walked for every object in every frame.
        var components = go.Components;
        Canvas? nested = null;
        CanvasGroup? group = null;
        RectMask? clip = null;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsAlive) continue;
            if (c is Canvas k) nested ??= k;
            else if (c is CanvasGroup cg) group ??= cg;
            else if (c is RectMask rm) clip ??= rm;
        }
        if (nested != null && nested != owner && nested.IsRootCanvas) return; // drawn on its own
        if (group != null) alpha *= group.Alpha;
        if (alpha <= 0.001f) return;
        if (clip != null && clip.IsActiveAndEnabled) device.PushClip(((RectTransform)go.Transform).WorldRect);
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && g.IsActiveAndEnabled) g.Draw(device, alpha);
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) DrawTree(device, children[i].GameObject, alpha, owner);
        if (clip != null && clip.IsActiveAndEnabled) device.PopClip();
    }

    /// <summary>The top raycast target at a reference point, or none.</summary>
    public GameObject? Raycast(Vector2 point)
    {
        var ordered = FillOrdered(_hitOrder);
        for (var i = ordered.Count - 1; i >= 0; i--)
        {
            var hit = HitTree(ordered[i].GameObject, point, ordered[i], true);
            if (hit != null) return hit;
        }
        return null;
    }

    private static GameObject? HitTree(GameObject go, Vector2 point, Canvas owner, bool interactable)
    {
        if (!go.ActiveInHierarchy) return null;
        var nested = go.GetComponent<Canvas>();
        if (nested != null && nested != owner && nested.IsRootCanvas) return null;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && !group.BlocksRaycasts) return null;
        var mask = go.GetComponent<RectMask>();
        if (mask != null && mask.IsActiveAndEnabled && !((RectTransform)go.Transform).ContainsWorldPoint(point)) return null;
        var children = go.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var h = HitTree(children[i].GameObject, point, owner, interactable);
            if (h != null) return h;
        }
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic { RaycastTarget: true } g && g.IsActiveAndEnabled && g.RectTransform.ContainsWorldPoint(point))
                return go;
        return null;
    }

    private static GameObject? FindHandler<T>(GameObject? from) where T : class
    {
        for (var t = from?.Transform; t != null; t = t.Parent)
            foreach (var c in t.GameObject.Components)
                if (c is T && c is Behaviour b && b.IsActiveAndEnabled) return t.GameObject;
        return null;
    }

    private static void Send<T>(GameObject? target, Action<T> call) where T : class
    {
        if (target == null || !target.IsAlive) return;
        foreach (var c in target.Components.ToArray())
            if (c is T h && c is Behaviour b && b.IsActiveAndEnabled) call(h);
    }

    /// <summary>Routes this frame's pointer: down, drag, up and click.</summary>
    public void ProcessPointer(InputState input)
    {
        _event.Position = input.PointerPosition;
        _event.Delta = input.PointerDelta;
        if (input.PointerPressed)
        {
            var hit = Raycast(input.PointerPosition);
            _pressTarget = hit;
            _event.PressPosition = input.PointerPosition;
            _event.PressedObject = hit;
            _event.Dragging = false;
            _dragging = false;
            _downHandler = FindHandler<IPointerDownHandler>(hit);
            _dragHandler = FindHandler<IDragHandler>(hit);
            Send<IPointerDownHandler>(_downHandler, h => h.OnPointerDown(_event));
        }
        if (input.PointerHeld && _pressTarget != null)
        {
            if (!_dragging && Vector2.Distance(input.PointerPosition, _event.PressPosition) >= DragThreshold && _dragHandler != null)
            {
                _dragging = true;
                _event.Dragging = true;
                Send<IBeginDragHandler>(FindHandler<IBeginDragHandler>(_pressTarget), h => h.OnBeginDrag(_event));
            }
            if (_dragging && input.PointerDelta != Vector2.Zero) Send<IDragHandler>(_dragHandler, h => h.OnDrag(_event));
        }
        if (input.PointerReleased)
        {
            Send<IPointerUpHandler>(_downHandler, h => h.OnPointerUp(_event));
            if (_dragging)
            {
                Send<IEndDragHandler>(FindHandler<IEndDragHandler>(_pressTarget), h => h.OnEndDrag(_event));
            }
            else if (_pressTarget != null)
            {
                var clickHandler = FindHandler<IPointerClickHandler>(_pressTarget);
                var releasedOn = FindHandler<IPointerClickHandler>(Raycast(input.PointerPosition));
                if (clickHandler != null && clickHandler == releasedOn) Send<IPointerClickHandler>(clickHandler, h => h.OnPointerClick(_event));
            }
            _pressTarget = null; _downHandler = null; _dragHandler = null; _dragging = false;
            _event.Dragging = false;
        }
    }
}

/// <summary>Fades a whole subtree and can make it ignore the pointer.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float Alpha { get; set; } = 1f;
    public bool BlocksRaycasts { get; set; } = true;
    public bool Interactable { get; set; } = true;
}

/// <summary>Clips its children to its rectangle, for drawing and for the pointer.</summary>
public sealed class RectMask : Behaviour { }
