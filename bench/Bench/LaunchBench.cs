using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Engine.Hosting;

namespace Bench;

/// <summary>
/// Launch to main screen of the built desktop program for a returning player, in its window (needs a
/// display). A new player is first walked to the main screen in this process, in a data folder laid out as
/// the program lays out its own (the embedded server's data under "devserver"); the program is then started
/// on that folder once untimed (a first return uploads the settings once) and <c>runs</c> times timed, with
/// <see cref="LaunchTimes"/> on: each stage is taken when its line arrives, from the moment the process
/// was started, and the program is closed with SIGTERM once its game has started. With several programs
/// (each its own data folder) their runs take turns, so a loaded machine weighs on each alike.
///   DISPLAY=:95 dotnet run -c Release --project bench/Bench -- --launch 6 [PROGRAM ...]
/// PROGRAM is the built program (default: src/Game.Desktop/bin/Debug/net10.0/Game.Desktop, what
/// `dotnet run` starts).
/// </summary>
public static class LaunchBench
{
    private const string LastStage = "game started";

    public static void Run(int runs, IReadOnlyList<string> programs)
    {
        if (programs.Count == 0) programs = [Path.Combine(RepoRoot(), "src", "Game.Desktop", "bin", "Debug", "net10.0", "Game.Desktop")];
        var root = Path.Combine(Path.GetTempPath(), "launch-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var folders = new List<string>();
            for (var p = 0; p < programs.Count; p++)
            {
                var folder = Path.Combine(root, "player" + p);
                MakeReturningPlayer(folder);
                Launch(programs[p], folder);
                folders.Add(folder);
            }
            var results = programs.Select(_ => new List<List<(string Stage, double Ms, string Line)>>()).ToList();
            for (var r = 0; r < runs; r++)
                for (var p = 0; p < programs.Count; p++)
                {
                    var stages = Launch(programs[p], folders[p]);
                    results[p].Add(stages);
                    Console.WriteLine($"[{p}] run {r + 1}: " + string.Join(", ", stages.Select(s => $"{s.Stage} {s.Ms:0}")));
                }
            for (var p = 0; p < programs.Count; p++)
            {
                Console.WriteLine($"[{p}] {programs[p]}: median of {runs} runs (ms from the process start; the program's own line of the median run)");
                foreach (var stage in results[p][0].Select(s => s.Stage).Distinct())
                {
                    var seen = results[p].Select(run => run.FirstOrDefault(s => s.Stage == stage)).Where(s => s.Stage != null).OrderBy(s => s.Ms).ToList();
                    if (seen.Count == 0) continue;
                    var mid = seen[seen.Count / 2];
                    Console.WriteLine(FormattableString.Invariant($"  {stage,-28} {mid.Ms,7:0}   ({seen[0].Ms:0}..{seen[^1].Ms:0})   {mid.Line}"));
                }
            }
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Game.slnx"))) return d.FullName;
        throw new InvalidOperationException("run from inside the repository");
    }

    /// <summary>A new player's start-up to the main screen, in a window of this process, against a server whose data lies where the program keeps it.</summary>
    public static void MakeReturningPlayer(string folder)
    {
        if (!ReturningPlayer.Make(folder, "Launch" + Guid.NewGuid().ToString("N")[..6], out var failure))
            throw new InvalidOperationException("no window could be opened: " + failure);
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    private const int SigTerm = 15;

    /// <summary>Starts the program on <paramref name="folder"/>, takes its stage lines as they arrive, and closes it once its game has started.</summary>
    private static List<(string Stage, double Ms, string Line)> Launch(string program, string folder)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("--data");
        start.ArgumentList.Add(folder);
        start.Environment[LaunchTimes.EnvironmentVariable] = "1";
        var stages = new List<(string Stage, double Ms, string Line)>();
        var done = new ManualResetEventSlim();
        var clock = new Stopwatch();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line) return;
            var ms = clock.Elapsed.TotalMilliseconds;
            if (!line.StartsWith("launch: ", StringComparison.Ordinal)) return;
            var stage = line["launch: ".Length..line.IndexOf(" at ", StringComparison.Ordinal)];
            lock (stages) stages.Add((stage, ms, line["launch: ".Length..]));
            if (stage == LastStage) done.Set();
        };
        process.ErrorDataReceived += (_, _) => { };
        clock.Start();
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!done.Wait(TimeSpan.FromSeconds(60)))
        {
            process.Kill();
            throw new TimeoutException("the program did not reach the main screen: " + string.Join(", ", stages.Select(s => s.Stage)));
        }
        SendSignal(process.Id, SigTerm);
        if (!process.WaitForExit(20_000)) process.Kill();
        process.WaitForExit();
        lock (stages) return stages.ToList();
    }
}
