using System.Diagnostics;
using System.Text;

namespace Game.Desktop.Tests;

/// <summary>
/// The desktop program built the way a developer builds it, in a copy of the sources: an edit in a project
/// it references runs in the next `dotnet run`, whichever output layout built the tree in between.
/// </summary>
public class DesktopBuildTests
{
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Directory.Build.props")) && Directory.Exists(Path.Combine(dir.FullName, "src", "Game.Desktop")))
                return dir.FullName;
        throw new DirectoryNotFoundException("the repository root (with src/Game.Desktop) is not above the test folder");
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.EnumerateDirectories(from))
            if (Path.GetFileName(dir) is not ("bin" or "obj")) CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    /// <summary>What building the desktop program reads: the sources, the shared build file and the bundle packing tool.</summary>
    private static string CopyOfTheSources()
    {
        var root = RepoRoot();
        var copy = Path.Combine(Path.GetTempPath(), "desktop-build-" + Guid.NewGuid().ToString("N"));
        CopyTree(Path.Combine(root, "src"), Path.Combine(copy, "src"));
        CopyTree(Path.Combine(root, "tools", "BundlePack"), Path.Combine(copy, "tools", "BundlePack"));
        File.Copy(Path.Combine(root, "Directory.Build.props"), Path.Combine(copy, "Directory.Build.props"));
        return copy;
    }

    private static string Dotnet(string folder, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The test runner's own build settings must not steer the build of the copy.
        foreach (var key in psi.Environment.Keys.Where(k => k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase)).ToList())
            psi.Environment.Remove(key);
        // No build process stays behind waiting for more work once the test is done.
        psi.Environment["MSBUILDDISABLENODEREUSE"] = "1";
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        psi.Environment["DOTNET_NOLOGO"] = "1";
        using var p = Process.Start(psi)!;
        var output = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(TimeSpan.FromMinutes(10))) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        var text = output.ToString();
        Assert.True(p.ExitCode == 0, $"dotnet {string.Join(' ', args)} ended with {p.ExitCode}:\n{text}");
        return text;
    }

    /// <summary>A source file for the engine that says which edit of it is running as soon as the engine loads.</summary>
    private static string Probe(string edit) => $$"""
        #pragma warning disable CA2255
        namespace Engine;

        internal static class BuildProbe
        {
            [System.Runtime.CompilerServices.ModuleInitializer]
            internal static void Say() => System.Console.WriteLine("build probe: {{edit}}");
        }
        """;

    [Fact]
    public void An_edit_in_a_referenced_project_runs_after_a_build_into_another_output_layout()
    {
        var copy = CopyOfTheSources();
        try
        {
            var probe = Path.Combine(copy, "src", "Engine", "BuildProbe.cs");
            File.WriteAllText(probe, Probe("first"));
            Assert.Contains("build probe: first", Dotnet(copy, ["run", "--project", "src/Game.Desktop", "--", "--help"]));

            File.WriteAllText(probe, Probe("second"));
            // Another layout builds the edit first; the default one must not take its own older outputs as current.
            Dotnet(copy, ["build", "src/Game.Desktop", "--artifacts-path", Path.Combine(copy, "artifacts")]);
            var run = Dotnet(copy, ["run", "--project", "src/Game.Desktop", "--", "--help"]);
            Assert.Contains("build probe: second", run);
            Assert.DoesNotContain("build probe: first", run);
        }
        finally
        {
            try { Directory.Delete(copy, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
