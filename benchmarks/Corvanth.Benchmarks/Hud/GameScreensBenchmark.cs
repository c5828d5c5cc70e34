using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tarnvel;

namespace Corvanth.Benchmarks.Hud;

/// <summary>
/// Whole window frames (1280 x 720, under Xvfb) of the Valley played offline through the player's own
/// camera: the baseline is play (no screen open); the others hold the inventory open with one of its
/// companion screens (the character preview, the recipe list, the skills), and one opens and closes
/// the inventory in turn, a frame each, as Tab does. Run it under Xvfb:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project benchmarks/Corvanth.Benchmarks -- --filter '*GameScreens*'</c>.
/// </summary>
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class GameScreensBenchmark
{
    private ValleyGameWindow game = null!;
    private bool open;

    private void Open(Action screen)
    {
        game = new ValleyGameWindow("game screens benchmark");
        screen();
        for (int i = 0; i < 30; i++) game.Frame();
    }

    [GlobalSetup(Target = nameof(Play))]
    public void SetupPlay() => Open(() => { });

    [GlobalSetup(Target = nameof(CharacterScreen))]
    public void SetupCharacter() => Open(InventoryUI.open);

    [GlobalSetup(Target = nameof(RecipeList))]
    public void SetupRecipes() => Open(() =>
    {
        InventoryUI.open();
        InventoryUI.usedCrafting();
    });

    [GlobalSetup(Target = nameof(SkillsScreen))]
    public void SetupSkills() => Open(() =>
    {
        InventoryUI.open();
        InventoryUI.usedSkills();
    });

    [GlobalSetup(Target = nameof(OpenOrClose))]
    public void SetupOpenOrClose() => Open(() => { });

    [GlobalCleanup]
    public void Cleanup()
    {
        if (InventoryUI.state) InventoryUI.close();
        game.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void Play() => game.Frame();

    [Benchmark]
    public void CharacterScreen() => game.Frame();

    [Benchmark]
    public void RecipeList() => game.Frame();

    [Benchmark]
    public void SkillsScreen() => game.Frame();

    /// <summary>The inventory opens in one frame and closes in the next.</summary>
    [Benchmark]
    public void OpenOrClose()
    {
        open = !open;
        if (open) InventoryUI.open();
        else InventoryUI.close();
        game.Frame();
    }
}
