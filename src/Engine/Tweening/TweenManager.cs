namespace Engine.Tweening;

/// <summary>Runs the host's free-standing tweens once per frame.</summary>
public sealed class TweenManager
{
    private readonly List<Tween> _tweens = new();

    public int Count => _tweens.Count;

    internal void Add(Tween t)
    {
        t.Manager = this;
        _tweens.Add(t);
    }

    internal void Remove(Tween t)
    {
        var i = _tweens.IndexOf(t);
        if (i >= 0) _tweens[i] = null!; // compacted after the walk
        if (t.Manager == this) t.Manager = null;
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        // An index loop over the tweens there are now, not a copy of the list: a killed tween only leaves
        // its slot empty until the next update, and one made by a kill callback waits for the next kill.
        // (Popups kill their tweens each time they show, and a copy of every running tween each time was
        // the battle's largest garbage with skills on.)
        var n = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count && i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t != null && ReferenceEquals(t.Target, target)) { t.Kill(complete); n++; }
        }
        return n;
    }

    public void KillAll()
    {
        foreach (var t in _tweens.ToArray()) t?.Kill();
        _tweens.Clear();
    }

    internal void Update(float dt, float unscaledDt)
    {
        var n = _tweens.Count;
        for (var i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (t == null) continue;
            if (!t.TargetAlive) { t.Kill(); continue; }
            if (t.Advance(t.IgnoreTimeScale ? unscaledDt : dt) && t.IsActive) t.Kill();
        }
        _tweens.RemoveAll(t => t == null || !t.IsActive);
    }
}
