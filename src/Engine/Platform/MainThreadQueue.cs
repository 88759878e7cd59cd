using System.Collections.Concurrent;

namespace Engine.Platform;

/// <summary>Work handed to the main thread from other threads; the host drains it once per frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private int _inFlight;

    public void Post(Action action) => _queue.Enqueue(action);

    /// <summary>Work started elsewhere whose result will be posted (tests wait while this is above 0).</summary>
    public int InFlight => Volatile.Read(ref _inFlight);
    public bool IsEmpty => _queue.IsEmpty;
    internal void BeginWork() => Interlocked.Increment(ref _inFlight);
    internal void EndWork() => Interlocked.Decrement(ref _inFlight);

    internal void Drain()
    {
        // Only what was queued before this drain; work posted meanwhile waits for the next frame.
        var n = _queue.Count;
        for (var i = 0; i < n && _queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception e) { Log.Error($"Main-thread work failed: {e}"); }
        }
    }
}
