using System.Diagnostics;
using System.Reflection;

/// <summary>
/// Starts this same program again as a child with other arguments. Started through the muxer
/// (<c>dotnet Bench.dll</c>), the child is the muxer with the program's assembly first; started through the
/// program's own launcher (<c>dotnet run</c>, or bin/.../Bench), the launcher alone, which would take an
/// assembly path as the child's first argument.
/// </summary>
internal static class SelfProcess
{
    public static ProcessStartInfo StartInfo(params string[] args)
    {
        var process = Environment.ProcessPath ?? throw new InvalidOperationException("the program's own path is unknown");
        var psi = new ProcessStartInfo(process) { RedirectStandardOutput = true, UseShellExecute = false };
        if (IsMuxer(process)) psi.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>Whether the process is the shared runtime host (dotnet) rather than a program's own launcher.</summary>
    public static bool IsMuxer(string processPath) =>
        Path.GetFileNameWithoutExtension(processPath).Equals("dotnet", StringComparison.OrdinalIgnoreCase);
}
