using System.Diagnostics.CodeAnalysis;
using Xunit.Sdk;

namespace TestHost;

/// <summary>
/// How a window test steps aside where it cannot open its window. Where a display is expected (.ci/run
/// sets <see cref="Variable"/> once a virtual display could be had), the same reason fails the test
/// instead, so a run that lost its display cannot pass with its window tests unseen.
/// </summary>
public static class WindowSkip
{
    public const string Variable = "IWD_TESTS_NEED_DISPLAY";

    /// <summary>How often a refused window is asked for before the test steps aside.</summary>
    public const int Tries = 5;

    public static bool DisplayRequired => Environment.GetEnvironmentVariable(Variable) == "1";

    public static void IfNot([DoesNotReturnIf(false)] bool condition, string reason) => If(!condition, reason);

    public static void If([DoesNotReturnIf(true)] bool condition, string reason)
    {
        if (condition) throw Refusal(reason);
    }

    /// <summary>
    /// Opens a window with <paramref name="open"/> (the window, or none and why). A busy display server now
    /// and then refuses a window, most often one asked for right after another closed, and gives it a
    /// moment later, so a refusal is tried again, waiting longer each time, before the test steps aside.
    /// </summary>
    public static T Open<T>(Func<(T? Window, string Failure)> open) where T : class
    {
        var failure = "";
        for (var attempt = 0; attempt < Tries; attempt++)
        {
            if (attempt > 0) Thread.Sleep(250 << (attempt - 1));
            (var window, failure) = open();
            if (window != null) return window;
        }
        throw Refusal($"window could not be opened in {Tries} tries: " + failure);
    }

    private static Exception Refusal(string reason) => DisplayRequired
        ? new XunitException($"a display is required ({Variable}=1), but {reason}")
        : new Xunit.SkipException(reason);
}
