/*
 * Drives scene changes, level loads and the sea level through a headless world and checks the
 * static state that Level exposes. What a scene change sets off is gathered in one shared list,
 * Probe.calls: the handler Heard adds "event ..." entries and a subscribed mod script adds "mod
 * ..." entries, so one comparison shows both who was told and in which order. The list, the mod
 * subscriptions and Level.onSceneChanged are static and outlive a test instance, so the
 * constructor and Dispose clear or detach them around each test.
 */
using Corvanth.Engine;
using Corvanth.Game.Tests.UI;
using ModFixtures;
using Tarnvel;
using VyxScript;

namespace Corvanth.Game.Tests.World;

public class LevelStateTests : IDisposable
{
    private readonly LevelWorld world = new();

    /// <summary>
    /// Runs once before the first instance is built, so Probe's assembly is registered before any
    /// script text calls Probe.Hit.
    /// </summary>
    static LevelStateTests() => ScriptModules.Register(typeof(Probe).Assembly);

    public LevelStateTests()
    {
        Probe.calls.Clear();
        ModsManager.ClearAllSubscribed();
        Level.onSceneChanged += Heard;
    }

    public void Dispose()
    {
        Level.onSceneChanged -= Heard;
        ModsManager.ClearAllSubscribed();
        DialogBuilder.Close(false);
        Probe.calls.Clear();
        world.Dispose();
    }

    /// <summary>
    /// The suffix records whether a dialog was still open at the moment of the event. An entry
    /// without it proves that the dialogs had been closed first.
    /// </summary>
    private static void Heard(Scene scene) => Probe.Hit("event " + scene.Name + (DialogBuilder.AnyIsOpen() ? " with dialogs" : ""));

    /// <summary>A mod script subscribed for callbacks that reports the scene name it is given.</summary>
    private void SubscribeModListener()
    {
        GlobalModRunner runner = world.Setup.AddComponent<GlobalModRunner>();
        var record = new VyxScriptWrapper("scene listener")
        {
            enabled = true,
            script = ["using ModFixtures", "method OnSceneChangedCallback(scene)", "call Probe.Hit(\"mod \" + scene)", "mend"],
        };
        record.Run(runner);
        // Run has to come first: the subscription takes the record's scriptContext, which the !
        // assumes is set by then.
        ModsManager.Subscribe(record.scriptContext!);
    }

    private PendrovaPanel OpenDialog()
    {
        UIWorld.UseRepositoryContent();
        UIWorld.Spawn(DialogBuilder.ContainerTemplate, world.Setup.Transform);
        world.Host.Step();
        return new DialogPanel("Left open", new DialogPreferences(), [new DialogText("from the last scene", null)]).Open(false)!;
    }

    [Fact]
    public void Loading_setup_records_the_name_and_raises_nothing()
    {
        SubscribeModListener();
        PendrovaPanel window = OpenDialog();

        world.Host.LoadScene(GameScenes.Setup);

        Assert.Equal(GameScenes.Setup, Level.currentSceneName);
        // Listener and mod script both write to this list, so one empty check covers the two of
        // them.
        Assert.Empty(Probe.calls);
        Assert.True(DialogBuilder.AnyIsOpen());
        Assert.True(window.IsActive());
    }

    [Theory]
    [InlineData(GameScenes.Login)]
    [InlineData(GameScenes.Menu)]
    [InlineData(GameScenes.Game)]
    public void Other_scenes_close_the_dialogs_then_tell_listeners_and_then_mod_scripts(string scene)
    {
        SubscribeModListener();
        PendrovaPanel window = OpenDialog();

        world.Host.LoadScene(scene);

        Assert.Equal(scene, Level.currentSceneName);
        // The match is exact: "event menu with dialogs" would fail, so this also proves that
        // closing came before the event.
        Assert.Equal(["event " + scene, "mod " + scene], Probe.calls);
        // Closed animated: out of the open list at once, fading, gone half a second later.
        Assert.False(DialogBuilder.AnyIsOpen());
        Assert.False(window.IsActive());
        Assert.True(window.GameObject);
        world.Host.StepSeconds(0.6);
        Assert.False(window.GameObject);
    }

    [Fact]
    public void A_listener_that_throws_stops_the_hook_before_the_mod_scripts()
    {
        SubscribeModListener();
        static void Broken(Scene _) => throw new InvalidOperationException("listener broke");
        // Heard was subscribed in the constructor and handlers run in subscription order, so
        // "event menu" is recorded before Broken throws. The missing "mod menu" shows that the
        // exception ended the hook there.
        Level.onSceneChanged += Broken;
        try
        {
            using var capture = new LogCapture();
            world.Host.LoadScene(GameScenes.Menu);

            Assert.Equal(GameScenes.Menu, Level.currentSceneName);
            Assert.Equal(["event menu"], Probe.calls);
            Assert.True(capture.Contains("listener broke", LogLevel.Error));
        }
        finally
        {
            // The event is static, so without the finally a failed assertion would leave the
            // throwing handler in place for later tests.
            Level.onSceneChanged -= Broken;
        }
    }

    /// <summary>
    /// Classes 0 to 4 double the side from 512, so class 3 gives 512 * 8 = 4096, while the border
    /// follows no such formula. A class on either side of that range gives 0 for both.
    /// </summary>
    public static TheoryData<int, ushort, ushort> Sizes => new()
    {
        { 0, 512, 16 },
        { 1, 1024, 64 },
        { 2, 2048, 64 },
        { 3, 4096, 64 },
        { 4, 8192, 128 },
        { 5, 0, 0 },
        { -1, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_size_class_picks_the_side_length_and_the_border(int sizeClass, ushort side, ushort border)
    {
        LevelInfo info = world.Map("Sized", 40, sizeClass);
        world.Load(info);

        Assert.Equal(side, Level.size);
        Assert.Equal(border, Level.border);
    }

    [Fact]
    public void The_sea_level_of_the_level_is_the_sea_level_of_the_water()
    {
        // Written once from each side, because a one-way copy would pass only one of the two
        // checks.
        Level.seaLevel = 12.5f;
        Assert.Equal(12.5f, Ocean.level);
        Ocean.level = -3f;
        Assert.Equal(-3f, Level.seaLevel);
    }

    [Fact]
    public void The_ground_root_is_the_environment_child_of_the_game_hierarchy()
    {
        Assert.Null(Level.groundRoot);
        GameObject root = world.Hierarchy();
        Assert.Same(root.Transform.Find("environment")!.GameObject, Level.groundRoot);
    }
}
