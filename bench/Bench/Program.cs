using BenchmarkDotNet.Running;

namespace Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // not a benchmark: prints where a main-screen frame allocates
        if (args.Length > 0 && args[0] == "--alloc-probe") { MainScreenAllocProbe.Run(); return; }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
