using Corvanth.Benchmarks.Startup;

/// <summary>
/// The runtime's start-up hook (<c>DOTNET_STARTUP_HOOKS</c> naming this assembly) that
/// <see cref="StartupFlowBenchmark"/> puts into the built game's process: with
/// <see cref="StartupRoad.StageVariable"/> set it plays the road to that stage, otherwise it does nothing.
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        if (Environment.GetEnvironmentVariable(StartupRoad.StageVariable) is { Length: > 0 } stage) StartupRoad.Install(stage);
    }
}
