using System.Diagnostics;
using System.Globalization;

namespace Engine.Hosting;

/// <summary>
/// Time stamps of one launch, read by the launch bench: with IWD_LAUNCH_TIMES=1 in the environment every
/// stage prints a line "launch: STAGE at MS ms, frame N, longest F ms" to standard output when it is
/// reached (MS from the process's start, N frames run so far, F the longest of them since the last
/// stage). Without the variable nothing is recorded and a stage costs the test of one flag.
/// </summary>
public static class LaunchTimes
{
    public const string EnvironmentVariable = "IWD_LAUNCH_TIMES";

    public static readonly bool Enabled = Environment.GetEnvironmentVariable(EnvironmentVariable) is "1" or "frames";

    /// <summary>With the value "frames" every frame's length is printed as well.</summary>
    private static readonly bool EveryFrame = Environment.GetEnvironmentVariable(EnvironmentVariable) == "frames";

    private static readonly object Gate = new();
    private static readonly DateTime ProcessStart = Enabled ? Process.GetCurrentProcess().StartTime.ToUniversalTime() : default;
    private static readonly List<string> AfterFrame = new();
    private static int _frames;
    private static double _longest;

    /// <summary>Milliseconds since the process started.</summary>
    private static double Now => (DateTime.UtcNow - ProcessStart).TotalMilliseconds;

    /// <summary>Prints <paramref name="stage"/> now.</summary>
    public static void Mark(string stage)
    {
        if (!Enabled) return;
        lock (Gate) Print(stage);
    }

    /// <summary>Prints <paramref name="stage"/> once the frame that runs now has been drawn.</summary>
    public static void MarkAfterFrame(string stage)
    {
        if (!Enabled) return;
        lock (Gate) AfterFrame.Add(stage);
    }

    /// <summary>The host's frame that began at <paramref name="startTicks"/> (a <see cref="Stopwatch"/> time stamp) has ended.</summary>
    public static void FrameEnded(long startTicks)
    {
        if (!Enabled) return;
        lock (Gate)
        {
            _frames++;
            var ms = Stopwatch.GetElapsedTime(startTicks).TotalMilliseconds;
            _longest = Math.Max(_longest, ms);
            if (EveryFrame) Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"launch frame {_frames}: {ms:0.0} ms, ends at {Now:0} ms"));
            if (_frames == 1) Print("first frame");
            foreach (var stage in AfterFrame) Print(stage);
            AfterFrame.Clear();
        }
    }

    private static void Print(string stage)
    {
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"launch: {stage} at {Now:0} ms, frame {_frames}, longest {_longest:0.0} ms"));
        Console.Out.Flush();
        _longest = 0;
    }
}
