namespace Engine.Tweening;

public enum LoopType { Restart, Yoyo }

/// <summary>
/// A value animation. Tweens made by the helpers start on their own; a tween put into a sequence is run
/// by that sequence instead. A zero-length tween still raises its end callbacks. A tween whose target
/// has been destroyed dies with it.
/// </summary>
public abstract class Tween
{
    /// <summary>The easing of tweens that do not set one.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private bool _started;
    private bool _completeRaised;
    private Action? _onStart, _onUpdate, _onComplete, _onKill, _onStepComplete;
    private int _lastLoop;

    internal TweenManager? Manager;
    internal Sequence? Parent;

    public object? Target { get; private set; }
    public float Delay { get; private set; }
    public float Duration { get; protected set; }
    public Ease Ease { get; private set; } = DefaultEase;
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; } = LoopType.Restart;
    public bool IgnoreTimeScale { get; private set; }
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }
    public bool IsPlaying => IsActive && !IsComplete && !IsPaused;
    public bool IsPaused { get; private set; }

    /// <summary>Time run so far, the delay included.</summary>
    public float Elapsed { get; private set; }

    /// <summary>Delay plus every loop (infinite loops count as infinite).</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = Math.Max(0, seconds); return this; }
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops == 0 ? 1 : loops; LoopType = type; return this; }
    public Tween SetTarget(object? target) { Target = target; return this; }
    /// <summary>Runs on real time, whatever the game time scale.</summary>
    public Tween SetIgnoreTimeScale(bool ignore = true) { IgnoreTimeScale = ignore; return this; }
    public Tween OnStart(Action a) { _onStart += a; return this; }
    public Tween OnUpdate(Action a) { _onUpdate += a; return this; }
    public Tween OnComplete(Action a) { _onComplete += a; return this; }
    public Tween OnKill(Action a) { _onKill += a; return this; }
    public Tween OnStepComplete(Action a) { _onStepComplete += a; return this; }
    public Tween Pause() { IsPaused = true; return this; }
    public Tween Play() { IsPaused = false; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and raises its end callbacks.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && !IsComplete && Loops > 0) Render(TotalDuration);
        IsActive = false;
        Manager?.Remove(this);
        Raise(_onKill);
    }

    /// <summary>Jumps to the end, raises the end callbacks and dies.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>
    /// Plays a free-standing tween again from its beginning on the current host: start values are read
    /// anew and every callback is raised again; a running one starts over without its end callbacks.
    /// Something shown again and again (a pickup's flight) keeps its tween and replays it, where a new
    /// tween each time would be garbage at every use.
    /// </summary>
    public Tween Replay()
    {
        if (Parent != null) throw new InvalidOperationException("A tween inside a sequence is played by its sequence.");
        Manager?.Remove(this);
        Rearm();
        IsPaused = false;
        return Register(this);
    }

    /// <summary>Back to the state of a tween never run: alive, not started, nothing raised.</summary>
    internal virtual void Rearm()
    {
        _started = false;
        _completeRaised = false;
        IsComplete = false;
        IsActive = true;
        _lastLoop = 0;
        Elapsed = 0;
    }

    /// <summary>Whether the target still exists (a destroyed component or object counts as gone).</summary>
    internal bool TargetAlive => Target switch
    {
        null => true,
        Component c => c.IsAlive,
        GameObject g => g.IsAlive,
        _ => true,
    };

    /// <summary>Moves the tween by dt; true when it has ended.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive) return true;
        if (IsPaused) return false;
        Elapsed += dt;
        Render(Elapsed);
        return IsComplete;
    }

    /// <summary>Sets the state at a time (the delay included). Raises start, update, step and complete callbacks on the way.</summary>
    internal void Render(float time)
    {
        Elapsed = time;
        if (time < Delay) { if (_started) ApplyAt(0f); return; }
        if (!_started)
        {
            _started = true;
            CaptureStart();
            Raise(_onStart);
        }
        var t = time - Delay;
        var total = Loops < 0 ? float.PositiveInfinity : Duration * Loops;
        if (t >= total)
        {
            var lastLoop = Loops - 1;
            var endProgress = LoopType == LoopType.Yoyo && lastLoop % 2 == 1 ? 0f : 1f;
            ApplyAt(endProgress, lastLoop, finished: true);
            Raise(_onUpdate);
            if (!_completeRaised)
            {
                _completeRaised = true;
                IsComplete = true;
                Raise(_onStepComplete);
                Raise(_onComplete);
            }
            return;
        }
        int loop;
        float local;
        if (Duration <= 0f) { loop = 0; local = 0f; }
        else
        {
            loop = (int)(t / Duration);
            local = (t - loop * Duration) / Duration;
        }
        if (loop != _lastLoop)
        {
            for (var i = _lastLoop; i < loop; i++) Raise(_onStepComplete);
            _lastLoop = loop;
            OnLoopRestart(loop);
        }
        var progress = LoopType == LoopType.Yoyo && loop % 2 == 1 ? 1f - local : local;
        ApplyAt(progress, loop, finished: false);
        Raise(_onUpdate);
    }

    /// <summary>Rewinds for a new pass of an enclosing sequence.</summary>
    internal virtual void ResetForReplay()
    {
        _completeRaised = false;
        IsComplete = false;
        _lastLoop = 0;
        Elapsed = 0;
    }

    protected virtual void OnLoopRestart(int loop) { }

    private void ApplyAt(float progress, int loop = 0, bool finished = false) => Apply(progress, loop, finished);

    /// <summary>Reads the values the tween starts from.</summary>
    protected abstract void CaptureStart();

    /// <summary>Applies linear progress 0..1 (easing is applied by the tween itself).</summary>
    protected abstract void Apply(float progress, int loop, bool finished);

    private void Raise(Action? a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { Log.Error($"Tween callback failed: {e}"); }
    }

    // ---- Factory helpers -------------------------------------------------------------------------

    /// <summary>A float tween from the getter's value to <paramref name="to"/>.</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Register(new Tweener<float>(getter, setter, to, duration, (a, b, t) => a + (b - a) * t));

    /// <summary>An empty sequence that starts on its own.</summary>
    public static Sequence Sequence() => Register(new Sequence());

    /// <summary>Calls <paramref name="action"/> after a delay (a tween with no value).</summary>
    public static Tween DelayedCall(float seconds, Action action) =>
        Register(new Sequence()).AppendInterval(seconds).AppendCallback(action);

    internal static T Register<T>(T tween) where T : Tween
    {
        GameHost.Current.Tweens.Add(tween);
        return tween;
    }
}

/// <summary>A tween of one value of type T.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private T _from = default!;
    private T _to;
    private bool _fromSet;

    public Tweener(Func<T> getter, Action<T> setter, T to, float duration, Func<T, T, float, T> lerp)
    {
        _getter = getter;
        _setter = setter;
        _to = to;
        _lerp = lerp;
        Duration = Math.Max(0, duration);
    }

    /// <summary>Moves to this value instead (a kept tween pointed anew before it is replayed).</summary>
    public Tweener<T> SetEndValue(T to)
    {
        _to = to;
        return this;
    }

    /// <summary>Starts from this value instead of the current one.</summary>
    public Tweener<T> From(T from)
    {
        _from = from;
        _fromSet = true;
        return this;
    }

    protected override void CaptureStart()
    {
        if (!_fromSet) _from = _getter();
    }

    protected override void Apply(float progress, int loop, bool finished)
    {
        var eased = Easing.Evaluate(Ease, progress);
        _setter(_lerp(_from, _to, eased));
    }
}
