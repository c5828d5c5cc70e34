/*
 * Covers the frame rate choice, the game mode registry and three loaders that finish within one
 * frame. The mode list is static, so it is emptied before each case.
 */
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Startup;

public class SmallLoadersTests
{
    public SmallLoadersTests()
    {
        Log.ConsoleEnabled = false;
        GameModes.modes = [];
    }

    /// <summary>
    /// 60.5 and 61.5 are the ties and go to the even neighbour, 60 and 62, whereas 59.94 simply
    /// rounds up to 60.
    /// </summary>
    [Theory]
    [InlineData(59.94, 60)]
    [InlineData(60.5, 60)]
    [InlineData(61.5, 62)]
    [InlineData(144.0, 144)]
    public void The_frame_rate_follows_the_display_rounded_half_to_even(double hertz, int expected) =>
        Assert.Equal(expected, DataSceneTransfer.FrameRateFor(hertz));

    [Fact]
    public void Game_modes_register_once_replace_in_place_with_override_and_refuse_otherwise()
    {
        using var capture = new LogCapture();
        GameModes.Initialize();
        // The second call adds nothing, so Survival stays alone in the list.
        GameModes.Initialize();
        Assert.Single(GameModes.modes!);
        Assert.Equal("Survival", GameModes.GetGameMode(0).name);
        GameModes.AddGameMode(new GameMode("Arena", 5, null), false);

        Assert.False(GameModes.AddGameMode(new GameMode("Other", 0, null), false));
        Assert.True(capture.Contains("Can't add new GameMode because one with 0 id already exists!", LogLevel.Error));
        // With override the new mode takes the slot of the one with the same id, so id 0 stays
        // ahead of Arena.
        Assert.True(GameModes.AddGameMode(new GameMode("Replaced", 0, null), true));
        Assert.Equal(["Replaced", "Arena"], GameModes.modes!.Select(m => m.name));
        Assert.False(GameModes.AddGameMode(null, true));
        Assert.True(capture.Contains("GameMode is null!", LogLevel.Error));
    }

    [Fact]
    public void An_unknown_current_mode_is_the_empty_mode()
    {
        GameModes.Initialize();
        int previous = ServerSetting.mode;
        try
        {
            // No mode has id 42. The current id then reads -1 and the mode is the shared Empty
            // object, so callers get a mode and not null.
            ServerSetting.mode = 42;
            Assert.Equal(-1, GameModes.CurrentModeId);
            Assert.Same(GameMode.Empty, GameModes.CurrentMode);
            Assert.Equal("Missing Gamemode", GameModes.CurrentMode.name);
            ServerSetting.mode = 0;
            Assert.Equal(0, GameModes.CurrentModeId);
        }
        finally
        {
            // The setting is static and would otherwise leak into later tests.
            ServerSetting.mode = previous;
        }
    }

    [Fact]
    public void The_small_loaders_report_loaded_after_one_frame()
    {
        var host = new HeadlessHost();
        new GameObject("ResourcesDatabase");
        var go = new GameObject("modules");
        var loaders = new Tarnvel.Mods.ILoader[] { go.AddComponent<DedicatedLoader>(), go.AddComponent<GameModesLoader>(), go.AddComponent<ResourcesLoader>() };
        // Set to true so that the false below proves the loader wrote it.
        DedicatedLoader.isDedicated = true;
        foreach (var loader in loaders) ((Behaviour)loader).StartCoroutine(loader.Load());
        // StartCoroutine has run the loaders up to their first yield, so none is loaded until the
        // host steps.
        Assert.All(loaders, l => Assert.False(l.Loaded));
        host.Step();
        Assert.All(loaders, l => Assert.True(l.Loaded));
        Assert.False(DedicatedLoader.isDedicated);
        Assert.Equal("ResourcesDatabase", ResourcesLoader.root!.Name);
        Assert.Equal("Survival", GameModes.GetGameMode(0).name);
    }
}
