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

    public static bool DisplayRequired => Environment.GetEnvironmentVariable(Variable) == "1";

    public static void IfNot([DoesNotReturnIf(false)] bool condition, string reason) => If(!condition, reason);

    public static void If([DoesNotReturnIf(true)] bool condition, string reason)
    {
        if (!condition) return;
        if (DisplayRequired) throw new XunitException($"a display is required ({Variable}=1), but {reason}");
        throw new Xunit.SkipException(reason);
    }
}
