using System.Runtime.InteropServices;

namespace Engine.Platform;

/// <summary>
/// Turns the signals that ask a program to end (SIGTERM from a session log-out or a service manager,
/// SIGINT from Ctrl+C, SIGHUP from a closed terminal) into one orderly request: the first is caught and
/// reported through the callback, which runs on a thread of its own; a later one ends the process as usual,
/// so a program that no longer answers can still be stopped.
/// </summary>
public sealed class TerminationSignals : IDisposable
{
    private static readonly PosixSignal[] Signals = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly Action<PosixSignal> _onFirst;
    private int _received;

    public TerminationSignals(Action<PosixSignal> onFirst)
    {
        _onFirst = onFirst;
        foreach (var signal in Signals)
        {
            try { _registrations.Add(PosixSignalRegistration.Create(signal, Handle)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    /// <summary>Signals received so far.</summary>
    public int Received => Volatile.Read(ref _received);

    private void Handle(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) != 1) return;
        context.Cancel = true;
        _onFirst(context.Signal);
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
