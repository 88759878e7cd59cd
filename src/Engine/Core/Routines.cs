using System.Collections;

namespace Engine;

/// <summary>Resume after this many seconds of game time (stops while the time scale is 0). Immutable, so one object can be shared.</summary>
public sealed class WaitSeconds
{
    public float Seconds { get; }
    public WaitSeconds(float seconds) { Seconds = seconds; }
}

/// <summary>Resume after this many real seconds, whatever the time scale.</summary>
public sealed class WaitRealSeconds
{
    public float Seconds { get; }
    public WaitRealSeconds(float seconds) { Seconds = seconds; }
}

/// <summary>Resume at the end of the current frame, after drawing.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
    private WaitEndOfFrame() { }
}

/// <summary>Resume on the first frame the condition holds.</summary>
public sealed class WaitUntil
{
    public Func<bool> Condition { get; }
    public WaitUntil(Func<bool> condition) { Condition = condition; }
}

/// <summary>A running routine; stop it by handle, or yield it from another routine to wait for its end.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Frames = new();
    internal readonly Behaviour? Owner;
    internal double ResumeAt;
    internal WaitKind Waiting;
    internal Routine? WaitingFor;
    internal Func<bool>? Until;
    internal long LastStepFrame = -1;

    internal Routine(IEnumerator body, Behaviour? owner)
    {
        Frames.Push(body);
        Owner = owner;
    }

    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Frames.Clear();
        Owner?.Routines.RemoveSame(this);
    }

    internal void Finish() => Stop();

    internal enum WaitKind { None, NextFrame, GameTime, RealTime, EndOfFrame, Routine, Until }
}

/// <summary>A call scheduled for later; cancel it by handle.</summary>
public sealed class DelayedCall
{
    internal readonly Action Action;
    internal readonly double DueAt;
    internal readonly bool RealTime;
    internal readonly Behaviour? Owner;
    internal readonly long ScheduledFrame;

    internal DelayedCall(Action action, double dueAt, bool realTime, Behaviour? owner, long frame)
    {
        Action = action; DueAt = dueAt; RealTime = realTime; Owner = owner; ScheduledFrame = frame;
    }

    public bool IsPending { get; internal set; } = true;
    public void Cancel() => IsPending = false;
}

/// <summary>
/// Runs the host's routines and delayed calls. Times compare with a small tolerance so that three frames
/// of 1/30 s count as 0.1 s.
/// </summary>
public sealed class Scheduler
{
    private const double Epsilon = 1e-6;
    private readonly Clock _clock;
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _added = new();
    private readonly List<DelayedCall> _delays = new();
    private bool _ticking;

    internal Scheduler(Clock clock) { _clock = clock; }

    public int RoutineCount => _routines.Count(r => r.IsRunning) + _added.Count(r => r.IsRunning);
    public int DelayCount => _delays.Count(d => d.IsPending);

    /// <summary>Starts a routine with no owner (it runs until it ends or is stopped).</summary>
    public Routine Start(IEnumerator body) { var r = new Routine(body, null); Add(r); return r; }

    internal void Add(Routine r)
    {
        // The first step runs at once, as far as the first yield.
        Step(r);
        if (!r.IsRunning) return;
        if (_ticking) _added.Add(r); else _routines.Add(r);
    }

    public DelayedCall Delay(float seconds, Action action, bool realTime = false, Behaviour? owner = null)
    {
        var now = realTime ? _clock.UnscaledTime : _clock.Time;
        var call = new DelayedCall(action, now + Math.Max(0, seconds), realTime, owner, _clock.FrameCount);
        _delays.Add(call);
        return call;
    }

    internal void CancelDelays(Behaviour owner)
    {
        foreach (var d in _delays) if (d.Owner == owner) d.IsPending = false;
    }

    /// <summary>Resumes routines waiting for the next frame, for time or for a condition; runs due delayed calls.</summary>
    internal void Tick()
    {
        _ticking = true;
        try
        {
            for (var i = 0; i < _routines.Count; i++)
            {
                var r = _routines[i];
                if (!r.IsRunning) continue;
                // A routine that already ran this frame (started during an update) waits for the next one.
                if (r.LastStepFrame == _clock.FrameCount) continue;
                if (IsReady(r)) Step(r);
            }
            RunDelays();
        }
        finally
        {
            _ticking = false;
            _routines.AddRange(_added);
            _added.Clear();
            _routines.RemoveAll(r => !r.IsRunning);
        }
    }

    internal void TickEndOfFrame()
    {
        _ticking = true;
        try
        {
            for (var i = 0; i < _routines.Count; i++)
            {
                var r = _routines[i];
                if (r.IsRunning && r.Waiting == Routine.WaitKind.EndOfFrame) Step(r);
            }
        }
        finally
        {
            _ticking = false;
            _routines.AddRange(_added);
            _added.Clear();
            _routines.RemoveAll(r => !r.IsRunning);
        }
    }

    private void RunDelays()
    {
        if (_delays.Count == 0) return;
        var due = new List<DelayedCall>();
        foreach (var d in _delays)
        {
            if (!d.IsPending) continue;
            if (d.ScheduledFrame >= _clock.FrameCount) continue; // never on the frame it was scheduled
            var now = d.RealTime ? _clock.UnscaledTime : _clock.Time;
            if (now + Epsilon >= d.DueAt) due.Add(d);
        }
        foreach (var d in due)
        {
            if (!d.IsPending) continue;
            d.IsPending = false;
            if (d.Owner != null && !d.Owner.IsAlive) continue;
            try { d.Action(); }
            catch (Exception e) { Log.Error($"Delayed call failed: {e}"); }
        }
        _delays.RemoveAll(d => !d.IsPending);
    }

    private bool IsReady(Routine r) => r.Waiting switch
    {
        Routine.WaitKind.None or Routine.WaitKind.NextFrame => true,
        Routine.WaitKind.GameTime => _clock.Time + Epsilon >= r.ResumeAt,
        Routine.WaitKind.RealTime => _clock.UnscaledTime + Epsilon >= r.ResumeAt,
        Routine.WaitKind.Routine => r.WaitingFor == null || !r.WaitingFor.IsRunning,
        Routine.WaitKind.Until => r.Until == null || SafeCondition(r.Until),
        _ => false,
    };

    private static bool SafeCondition(Func<bool> f)
    {
        try { return f(); }
        catch (Exception e) { Log.Error($"Routine condition failed: {e}"); return true; }
    }

    private void Step(Routine r)
    {
        r.LastStepFrame = _clock.FrameCount;
        r.Waiting = Routine.WaitKind.None;
        while (r.IsRunning && r.Frames.Count > 0)
        {
            var top = r.Frames.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Routine failed in {r.Owner?.ToString() ?? "host"}: {e}");
                r.Finish();
                return;
            }
            if (!r.IsRunning) return;
            if (!moved) { r.Frames.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    r.Waiting = Routine.WaitKind.NextFrame; return;
                case WaitSeconds w:
                    r.Waiting = Routine.WaitKind.GameTime; r.ResumeAt = _clock.Time + w.Seconds; return;
                case WaitRealSeconds w:
                    r.Waiting = Routine.WaitKind.RealTime; r.ResumeAt = _clock.UnscaledTime + w.Seconds; return;
                case WaitEndOfFrame:
                    r.Waiting = Routine.WaitKind.EndOfFrame; return;
                case WaitUntil u:
                    if (SafeCondition(u.Condition)) continue;
                    r.Waiting = Routine.WaitKind.Until; r.Until = u.Condition; return;
                case Routine other:
                    if (!other.IsRunning) continue;
                    r.Waiting = Routine.WaitKind.Routine; r.WaitingFor = other; return;
                case IEnumerator nested:
                    r.Frames.Push(nested); continue;
                default:
                    r.Waiting = Routine.WaitKind.NextFrame; return;
            }
        }
        if (r.Frames.Count == 0) r.Finish();
    }

    internal void Clear()
    {
        foreach (var r in _routines) r.Stop();
        _routines.Clear();
        _delays.Clear();
    }
}

/// <summary>
/// A call repeated at a fixed interval through delayed calls, so it goes on while its owner's object is
/// hidden (routines stop with it). <see cref="Cancel"/> ends it; a cancelled handle never calls again.
/// </summary>
public sealed class RepeatingCall
{
    private readonly Behaviour _owner;
    private readonly Action _action;
    private readonly float _interval;
    private readonly bool _realTime;
    private DelayedCall? _pending;

    internal RepeatingCall(Behaviour owner, Action action, float delay, float interval, bool realTime)
    {
        _owner = owner;
        _action = action;
        _interval = Math.Max(0f, interval);
        _realTime = realTime;
        _pending = owner.Invoke(Tick, delay, realTime);
    }

    public bool IsPending { get; private set; } = true;

    public void Cancel()
    {
        IsPending = false;
        _pending?.Cancel();
        _pending = null;
    }

    private void Tick()
    {
        if (!IsPending || !_owner.IsAlive) { IsPending = false; return; }
        _pending = _owner.Invoke(Tick, _interval, _realTime);
        _action();
    }
}
