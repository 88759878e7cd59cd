namespace Engine.Tweening;

/// <summary>
/// Tweens and calls placed on one timeline: appended one after another, joined to the last appended,
/// or inserted at a time. The sequence's length is the end of its last item.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(float Start, Tween Tween)> _items = new();
    private float _lastAppendStart;

    public int Count => _items.Count;

    private Sequence Place(float start, Tween t)
    {
        t.Manager?.Remove(t);
        t.Manager = null;
        t.Parent = this;
        _items.Add((start, t));
        Duration = Math.Max(Duration, start + (float.IsPositiveInfinity(t.TotalDuration) ? 0 : t.TotalDuration));
        return this;
    }

    public Sequence Append(Tween t)
    {
        var start = Duration;
        _lastAppendStart = start;
        return Place(start, t);
    }

    /// <summary>Runs <paramref name="t"/> together with the last appended item.</summary>
    public Sequence Join(Tween t) => Place(_lastAppendStart, t);

    public Sequence Insert(float atSeconds, Tween t) => Place(Math.Max(0, atSeconds), t);

    public Sequence AppendInterval(float seconds)
    {
        _lastAppendStart = Duration;
        Duration += Math.Max(0, seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        var s = Math.Max(0, seconds);
        for (var i = 0; i < _items.Count; i++) _items[i] = (_items[i].Start + s, _items[i].Tween);
        Duration += s;
        _lastAppendStart += s;
        return this;
    }

    public Sequence AppendCallback(Action a) => Place(Duration, new CallbackTween(a));
    public Sequence InsertCallback(float atSeconds, Action a) => Place(Math.Max(0, atSeconds), new CallbackTween(a));

    protected override void CaptureStart() { }

    protected override void OnLoopRestart(int loop)
    {
        if (LoopType == LoopType.Restart)
            foreach (var (_, t) in _items) t.ResetForReplay();
    }

    internal override void ResetForReplay()
    {
        base.ResetForReplay();
        foreach (var (_, t) in _items) t.ResetForReplay();
    }

    internal override void Rearm()
    {
        base.Rearm();
        for (var i = 0; i < _items.Count; i++) _items[i].Tween.Rearm();
    }

    protected override void Apply(float progress, int loop, bool finished)
    {
        // A sequence runs linearly; its items carry their own easing.
        var time = Duration * progress;
        // An index loop over the items there were at the start: a callback may append to the sequence
        // (appended items wait for the next pass), and a copy of the list every frame of every running
        // sequence was the interface's largest steady allocation.
        var n = _items.Count;
        for (var i = 0; i < n && i < _items.Count; i++)
        {
            var (start, t) = _items[i];
            if (!t.IsActive) continue;
            if (time + 1e-6f < start && !finished) continue;
            t.Render(finished && !float.IsPositiveInfinity(t.TotalDuration) && progress >= 1f ? Math.Max(time - start, t.TotalDuration) : Math.Max(0, time - start));
        }
    }
}

/// <summary>A call at a point of a sequence.</summary>
internal sealed class CallbackTween : Tween
{
    private readonly Action _action;
    private bool _called;

    public CallbackTween(Action action) { _action = action; }

    protected override void CaptureStart() { }

    protected override void Apply(float progress, int loop, bool finished)
    {
        if (_called) return;
        _called = true;
        try { _action(); }
        catch (Exception e) { Log.Error($"Sequence callback failed: {e}"); }
    }

    internal override void ResetForReplay()
    {
        base.ResetForReplay();
        _called = false;
    }

    internal override void Rearm()
    {
        base.Rearm();
        _called = false;
    }
}
