using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// A clipped viewport over a taller (or wider) content rectangle that the player drags. The content's
/// offset is the distance scrolled from the top (vertical) or the left (horizontal), kept within bounds.
/// After a drag the content glides and slows down.
/// </summary>
public sealed class ScrollView : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private float _offset;
    private float _velocity;
    private bool _dragging;

    public RectTransform Viewport => (RectTransform)Transform;
    public RectTransform? Content { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Inertia { get; set; } = true;
    /// <summary>Speed kept per second after a drag (0..1).</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Raised with the new offset whenever it changes.</summary>
    public event Action<float>? OnValueChanged;

    /// <summary>Content length along the scroll axis (set by the owner, or the content's size).</summary>
    public float ContentLength { get; set; } = -1;

    public float ViewLength => Vertical ? Viewport.Size.Y : Viewport.Size.X;
    private float Length => ContentLength >= 0 ? ContentLength : Content == null ? 0 : Vertical ? Content.Size.Y : Content.Size.X;
    public float MaxOffset => MathF.Max(0, Length - ViewLength);

    /// <summary>How far the content is scrolled from its start, 0..MaxOffset.</summary>
    public float Offset
    {
        get => _offset;
        set
        {
            var v = Math.Clamp(value, 0, MaxOffset);
            if (MathF.Abs(v - _offset) < 1e-4f) { Apply(); return; }
            _offset = v;
            Apply();
            OnValueChanged?.Invoke(_offset);
        }
    }

    /// <summary>0 at the start, 1 at the end.</summary>
    public float NormalizedPosition
    {
        get => MaxOffset <= 0 ? 0 : _offset / MaxOffset;
        set => Offset = value * MaxOffset;
    }

    public void StopMovement() => _velocity = 0;

    protected override void Awake()
    {
        if (GetComponent<RectMask>() == null) AddComponent<RectMask>();
    }

    protected override void Start() => Apply();

    /// <summary>Places the content: its top (or left) edge at the viewport's top (left) edge, moved by the offset.</summary>
    public void Apply()
    {
        if (Content == null) return;
        var view = Viewport.LocalRect;
        var c = Content;
        if (Vertical)
        {
            var top = view.YMax + _offset;
            c.LocalPosition = new Vector3(c.LocalPosition.X, top - (1 - c.Pivot.Y) * c.Size.Y, c.LocalPosition.Z);
        }
        else
        {
            var left = view.X - _offset;
            c.LocalPosition = new Vector3(left + c.Pivot.X * c.Size.X, c.LocalPosition.Y, c.LocalPosition.Z);
        }
    }

    public void OnBeginDrag(PointerEventData e) { _dragging = true; _velocity = 0; }

    public void OnDrag(PointerEventData e)
    {
        var d = Vertical ? e.Delta.Y : -e.Delta.X;
        Offset = _offset + d;
        var dt = Host.Clock.UnscaledDeltaTime;
        if (dt > 0) _velocity = d / dt;
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    protected override void Update()
    {
        if (Host.Input.ScrollDelta != 0 && Host.Ui.Raycast(Host.Input.PointerPosition) is { } hit && hit.Transform.IsChildOf(Transform))
            Offset = _offset - Host.Input.ScrollDelta * 60f;
        if (_dragging || !Inertia || MathF.Abs(_velocity) < 1f) return;
        var dt = Host.Clock.UnscaledDeltaTime;
        _velocity *= MathF.Pow(DecelerationRate, dt);
        var before = _offset;
        Offset = _offset + _velocity * dt;
        if (MathF.Abs(_offset - before) < 1e-3f) _velocity = 0;
    }
}
