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
        var n = 0;
        foreach (var t in _tweens.ToArray())
            if (t != null && ReferenceEquals(t.Target, target)) { t.Kill(complete); n++; }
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
