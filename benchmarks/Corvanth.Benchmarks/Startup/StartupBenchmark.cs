using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Corvanth.Benchmarks.Startup;

/// <summary>
/// The game's start-up to its first frame, as a separate process (headless, so the window's own GL
/// set-up, about 300 ms of native work, stays out): the program built as before, its assemblies compiled
/// on first call (the baseline), against the build with its assemblies compiled ahead of time
/// (ReadyToRun), the way `dotnet build` now makes it when the compiler pack is at hand. The runtime's
/// own start, the same program refusing its command line at once, is the floor. The setup builds both
/// programs into a temporary folder (about a minute).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 12, invocationCount: 1)]
public class StartupBenchmark
{
    private string root = "";
    private string plain = "";
    private string ahead = "";
    private string data = "";

    [GlobalSetup]
    public void Setup()
    {
        root = RepositoryRoot();
        Console.WriteLine("// Before: about 0.6 s of one core before the first frame on top of the runtime's own start (window included).");
        string output = Path.Combine(Path.GetTempPath(), "corvanth-startup-bench");
        plain = Path.Combine(output, "plain");
        ahead = Path.Combine(output, "ahead");
        data = Path.Combine(output, "data");
        Build(plain, "-p:CorvanthReadyToRun=false");
        Build(ahead, "-p:CorvanthReadyToRun=true");
        // The first start writes the data folder's files; every measured start finds them.
        Run(ahead, "--headless", "--frames", "2");
    }

    private void Build(string folder, string readyToRun)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { "build", Path.Combine(root, "src", "Corvanth", "Corvanth.csproj"), "-c", "Release", "-nologo", "-v", "q", "-o", folder, readyToRun },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using Process process = Process.Start(start)!;
        string log = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException("Building the program failed:\n" + log);
    }

    private int Run(string folder, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetTempPath(),
        };
        start.ArgumentList.Add(Path.Combine(folder, "Corvanth.dll"));
        foreach (string a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--data");
        start.ArgumentList.Add(data);
        start.ArgumentList.Add("--content");
        start.ArgumentList.Add(Path.Combine(root, "content"));
        using Process process = Process.Start(start)!;
        process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode;
    }

    private static string RepositoryRoot()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Corvanth.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException("Run the benchmarks from inside the repository.");
    }

    [Benchmark(Baseline = true, Description = "to the first frame, compiled on first call (as before)")]
    public int CompiledOnFirstCall() => Run(plain, "--headless", "--frames", "1");

    [Benchmark(Description = "to the first frame, compiled ahead of time")]
    public int CompiledAheadOfTime() => Run(ahead, "--headless", "--frames", "1");

    [Benchmark(Description = "the runtime's own start (a refused command line)")]
    public int RuntimeOnly() => Run(plain, "--frames", "none");
}
