/*
 * Sends this process a real SIGTERM through libc and checks that TerminationSignals reports it
 * once while the process lives on.
 */
using System.Runtime.InteropServices;
using Engine.Platform;

namespace Engine.Tests;

public class TerminationSignalsTests
{
    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);

    [SkippableFact]
    public void A_sigterm_is_caught_once_and_reported_instead_of_ending_the_process()
    {
        Skip.If(OperatingSystem.IsWindows(), "no POSIX signals");
        var heard = new TaskCompletionSource<PosixSignal>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var signals = new TerminationSignals(s => heard.TrySetResult(s));

        Assert.Equal(0, Kill(Environment.ProcessId, 15));

        // The report may come from another thread after kill has returned, so the test waits, but
        // not for ever.
        Assert.True(heard.Task.Wait(TimeSpan.FromSeconds(10)), "the signal was never reported");
        Assert.Equal(PosixSignal.SIGTERM, heard.Task.Result);
        Assert.Equal(1, signals.Received);
    }
}
