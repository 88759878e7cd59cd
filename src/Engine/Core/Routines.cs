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

/// <summary>
/// A routine body that waits some seconds of game time and then calls its action. Unlike an iterator it
/// can run again (<see cref="Reset"/>): a component that makes the same wait again and again keeps one,
/// and its routine (<see cref="Behaviour.StartRoutine(IEnumerator, Routine?)"/>), and makes nothing new.
/// </summary>
public sealed class WaitThenCall : IEnumerator
{
    private readonly WaitSeconds _wait;
    private readonly Action _action;
    private int _step;

    public WaitThenCall(WaitSeconds wait, Action action)
    {
        _wait = wait;
        _action = action;
    }

    public object? Current => _step == 1 ? _wait : null;

    public bool MoveNext()
    {
        switch (_step)
        {
            case 0:
                _step = 1;
                return true;
            case 1:
                _step = 2;
                _action();
                return false;
            default:
                return false;
        }
    }

    /// <summary>Back to the start, for the next run.</summary>
    public void Reset() => _step = 0;
}

/// <summary>A running routine; stop it by handle, or yield it from another routine to wait for its end.</summary>
public sealed class Routine
{
    // The body and the routines it yielded, innermost last: most never nest, so the body has a field of its
    // own and an array comes only with nesting (a stack for every routine was most of a routine's garbage).
    private IEnumerator? _body;
    private IEnumerator[]? _nested;
    private int _depth;
    internal readonly Behaviour? Owner;
    internal double ResumeAt;
    internal WaitKind Waiting;
    internal Routine? WaitingFor;
    internal Func<bool>? Until;
    internal long LastStepFrame = -1;
    /// <summary>In the scheduler's lists (until the pass after it ends takes it out).</summary>
    internal bool Listed;

    internal Routine(IEnumerator body, Behaviour? owner)
    {
        _body = body;
        _depth = 1;
        Owner = owner;
    }

    internal int FrameCount => _depth;

    /// <summary>An ended routine set to run <paramref name="body"/> from its start, as a new one would.</summary>
    internal void Rearm(IEnumerator body)
    {
        _body = body;
        _depth = 1;
        IsRunning = true;
        ResumeAt = 0;
        Waiting = WaitKind.None;
        WaitingFor = null;
        Until = null;
        LastStepFrame = -1;
    }

    internal IEnumerator PeekFrame() => _depth == 1 ? _body! : _nested![_depth - 2];

    internal void PushFrame(IEnumerator e)
    {
        if (_depth == 0) { _body = e; _depth = 1; return; }
        _nested ??= new IEnumerator[4];
        if (_depth - 1 == _nested.Length) Array.Resize(ref _nested, _nested.Length * 2);
        _nested[_depth - 1] = e;
        _depth++;
    }

    internal void PopFrame()
    {
        if (_depth == 0) return;
        _depth--;
        if (_depth == 0) _body = null;
        else _nested![_depth - 1] = null!;
    }

    private void ClearFrames()
    {
        _body = null;
        if (_nested != null) Array.Clear(_nested);
        _depth = 0;
    }

    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        ClearFrames();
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
    private readonly List<DelayedCall> _due = new();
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
        // a routine object started again before the pass that takes ended ones out is still listed once
        if (r.Listed) return;
        r.Listed = true;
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
            _routines.RemoveAll(Unlist);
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
            _routines.RemoveAll(Unlist);
        }
    }

    private void RunDelays()
    {
        if (_delays.Count == 0) return;
        // A kept list of the due calls (a call made while they run waits for the next frame anyway); a new
        // list every frame while any call was pending was garbage at every frame.
        var due = _due.Count == 0 ? _due : new List<DelayedCall>();
        try
        {
            for (var i = 0; i < _delays.Count; i++)
            {
                var d = _delays[i];
                if (!d.IsPending) continue;
                if (d.ScheduledFrame >= _clock.FrameCount) continue; // never on the frame it was scheduled
                var now = d.RealTime ? _clock.UnscaledTime : _clock.Time;
                if (now + Epsilon >= d.DueAt) due.Add(d);
            }
            for (var i = 0; i < due.Count; i++)
            {
                var d = due[i];
                if (!d.IsPending) continue;
                d.IsPending = false;
                if (d.Owner != null && !d.Owner.IsAlive) continue;
                try { d.Action(); }
                catch (Exception e) { Log.Error($"Delayed call failed: {e}"); }
            }
        }
        finally { due.Clear(); }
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
        while (r.IsRunning && r.FrameCount > 0)
        {
            var top = r.PeekFrame();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Routine failed in {r.Owner?.ToString() ?? "host"}: {e}");
                r.Finish();
                return;
            }
            if (!r.IsRunning) return;
            if (!moved) { r.PopFrame(); continue; }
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
                    r.PushFrame(nested); continue;
                default:
                    r.Waiting = Routine.WaitKind.NextFrame; return;
            }
        }
        if (r.FrameCount == 0) r.Finish();
    }

    private static readonly Predicate<Routine> Unlist = r =>
    {
        if (r.IsRunning) return false;
        r.Listed = false;
        return true;
    };

    internal void Clear()
    {
        foreach (var r in _routines) { r.Stop(); r.Listed = false; }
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
