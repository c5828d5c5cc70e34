using BenchmarkDotNet.Running;
using Corvanth.Benchmarks.Startup;

namespace Corvanth.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        // The start-up benchmark's floor runs this same program once per measured start.
        if (args is [BareWindow.Command]) return BareWindow.Run();
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
