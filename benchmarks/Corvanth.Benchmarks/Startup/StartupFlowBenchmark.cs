using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Corvanth.Benchmarks.Startup;

/// <summary>
/// A player's first start of the built game (Release, compiled ahead of time, a 1280 x 720 window under Xvfb, a fresh data
/// folder each time, the analytics question answered by <c>--analytics no</c>), as whole processes:
/// to the title through the login window's guest button, and on through Play, Single player and a new
/// world until the player stands in it (<see cref="StartupRoad"/>, clicking with the X pointer inside
/// the game's process through the runtime's start-up hook). The baseline is a bare Raylib window of
/// the same flags that opens, draws a frame and closes. After the run it prints the stages' medians
/// from inside the processes, among them the world's load from the Play click. Run it under Xvfb:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project benchmarks/Corvanth.Benchmarks -- --filter '*StartupFlow*'</c>
/// (the setup builds the game into a temporary folder, about a minute).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 7, invocationCount: 1)]
public class StartupFlowBenchmark
{
    private string root = "";
    private string game = "";
    private string data = "";
    private static readonly Dictionary<string, List<double>> Stages = [];

    [GlobalSetup]
    public void Setup()
    {
        root = RepositoryRoot();
        Console.WriteLine("// Before (built without ahead-of-time compilation, load about 100): first frame 1.0 s, title 6.9 s (13.5x the bare window's 0.51 s), the world 3.5 s after Play.");
        game = Path.Combine(Path.GetTempPath(), "corvanth-startup-flow");
        data = Path.Combine(game, "data");
        Build();
    }

    private void Build()
    {
        var start = new ProcessStartInfo("dotnet")
        {
            // As the game ships: compiled ahead of time (the compiler packs come from the package registry when missing).
            ArgumentList = { "build", Path.Combine(root, "src", "Corvanth", "Corvanth.csproj"), "-c", "Release", "-nologo", "-v", "q", "-o", Path.Combine(game, "bin"), "-p:CorvanthReadyToRun=true" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using Process process = Process.Start(start)!;
        string log = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException("Building the game failed:\n" + log);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach ((string name, List<double> values) in Stages.OrderBy(s => s.Value.Count > 0 ? s.Value.Min() : 0))
        {
            values.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// {name}: median {values[values.Count / 2]:0.000} s of {values.Count}"));
        }
        Stages.Clear();
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    private static int Run(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetTempPath(),
        };
        start.ArgumentList.Add(program);
        foreach (string a in args) start.ArgumentList.Add(a);
        foreach ((string name, string value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        using Process process = Process.Start(start)!;
        Task<string> errors = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        foreach (string line in output.Split('\n'))
        {
            string[] parts = line.Trim().Split(' ');
            if (parts is ["probe", string name, string seconds, ..] && double.TryParse(seconds, NumberStyles.Float, CultureInfo.InvariantCulture, out double value))
            {
                if (!Stages.TryGetValue(name, out List<double>? list)) Stages[name] = list = [];
                list.Add(value);
            }
            else if (line.StartsWith("probe ", StringComparison.Ordinal)) Console.WriteLine("// " + line);
        }
        if (process.ExitCode != 0) Console.WriteLine($"// exit code {process.ExitCode}: {errors.Result}");
        return process.ExitCode;
    }

    private int Game(string stage)
    {
        try { Directory.Delete(data, true); } catch (DirectoryNotFoundException) { }
        return Run(Path.Combine(game, "bin", "Corvanth.dll"), ["--data", data, "--analytics", "no", "--content", Path.Combine(root, "content")],
            new Dictionary<string, string>
            {
                ["DOTNET_STARTUP_HOOKS"] = typeof(StartupRoad).Assembly.Location,
                [StartupRoad.StageVariable] = stage,
            });
    }

    private static string RepositoryRoot()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Corvanth.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException("Run the benchmarks from inside the repository.");
    }

    [Benchmark(Baseline = true, Description = "a bare Raylib window opens, draws and closes")]
    public int BareWindow() => Run(typeof(StartupFlowBenchmark).Assembly.Location, [Startup.BareWindow.Command]);

    [Benchmark(Description = "a first start to the title, through the guest button")]
    public int ToTitle() => Game(StartupRoad.Title);

    [Benchmark(Description = "a first start into a new world")]
    public int ToWorld() => Game(StartupRoad.World);
}
