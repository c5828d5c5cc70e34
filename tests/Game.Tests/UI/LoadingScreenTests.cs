/*
 * Tests when the loading overlay is up, driven by static state: a count of pending requests, the
 * current scene, the local player, the network manager and a running scene change. A new request
 * raises the overlay inside the call, whereas taking it down is left to a periodic poll, so tests
 * change the state and then call Poll. The constructor resets the statics before spawning the
 * overlay, and Dispose detaches the manager and clears the scene and player, because statics
 * outlive a test.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Corvanth.Game.Tests.Net;
using Tarnvel;

namespace Corvanth.Game.Tests.UI;

public sealed class LoadingScreenTests : IDisposable
{
    /// <summary>
    /// No dialog container exists by default; the spinner test, which needs one to open a dialog,
    /// spawns it itself.
    /// </summary>
    private readonly UIWorld world = new(withContainer: false);
    private readonly GameObject overlay;
    private readonly CanvasGroup group, art;

    public LoadingScreenTests()
    {
        // These statics may still hold what an earlier test left, and the overlay decides from
        // them, so they are set before it is spawned. The baseline is the menu scene with nothing
        // pending, in which the overlay is down.
        LoadingScreen.loadingQueue = 0;
        LoadingScreen.lastQueue = 0;
        LoadingScreen.text = "";
        Level.currentSceneName = GameScenes.Menu;
        Level.IsEditor = false;
        Level.sceneChangeOperation = null;
        Player.model = null;
        DedicatedLoader.isDedicated = false;
        overlay = UIWorld.Spawn(LoadingScreen.Template);
        group = overlay.GetComponent<CanvasGroup>()!;
        art = overlay.Transform.Find(LoadingScreen.BackgroundsName)!.GameObject.GetComponent<CanvasGroup>()!;
        world.Host.Step();
    }

    public void Dispose()
    {
        // Most tests attach no manager, so there may be nothing to detach.
        if (MyNetwork.Manager is { } manager) MyNetwork.Detach(manager);
        Level.currentSceneName = null;
        Player.model = null;
    }

    private bool Spinning => overlay.Transform.Find(LoadingScreen.IndicatorName)!.GameObject.GetComponent<Animation>()!.IsPlaying();

    /// <summary>
    /// The extra 0.05 seconds carries the clock past the next poll, so a state set just before the
    /// call has been acted on when it returns.
    /// </summary>
    private void Poll() => world.Host.StepSeconds(LoadingScreen.PollInterval + 0.05);

    [Fact]
    public void A_request_raises_the_overlay_at_once_without_art_and_the_next_poll_in_the_menu_takes_it_down()
    {
        Assert.False(LoadingScreen.loading);
        LoadingScreen.AddQueue();
        LoadingScreen.text = "Fetching servers...";
        Assert.True(LoadingScreen.loading);
        Assert.Equal((1f, true, true), (group.Alpha, group.Interactable, group.BlocksRaycasts));
        // The background art is hidden while a request holds the overlay. It is at full alpha when
        // the scene or a join is the reason, as other tests here check.
        Assert.Equal(0f, art.Alpha);
        Assert.Equal("Fetching servers...", PendrovaManager.GetPanel(LoadingScreen.PanelName)!.FindObject(LoadingScreen.TextName)!.GetComponent<Text>()!.Value);

        // Ending the last request clears the text at once but leaves the overlay standing.
        LoadingScreen.RemoveQueue();
        Assert.Equal("", LoadingScreen.text);
        Assert.True(LoadingScreen.loading); // only the poll takes it down
        Poll();
        Assert.False(LoadingScreen.loading);
        Assert.Equal((0f, false), (group.Alpha, group.Interactable));
        Assert.Equal(1f, art.Alpha);
        Assert.False(Spinning);
    }

    [Fact]
    public void With_two_requests_one_ending_keeps_the_overlay_and_its_text_and_the_spinner_turns()
    {
        LoadingScreen.AddQueue();
        LoadingScreen.AddQueue();
        LoadingScreen.text = "Downloading";
        // The count drops from 2 to 1. Text is cleared when the count reaches zero, so the
        // remaining request keeps its message.
        LoadingScreen.RemoveQueue();
        Poll();
        Assert.True(LoadingScreen.loading);
        Assert.Equal("Downloading", LoadingScreen.text);
        Assert.True(Spinning);
    }

    [Fact]
    public void The_spinner_holds_still_while_a_dialog_is_open_and_turns_again_once_it_closes()
    {
        UIWorld.Spawn(DialogBuilder.ContainerTemplate);
        world.Host.Step();
        LoadingScreen.AddQueue();
        Transform indicator = overlay.Transform.Find(LoadingScreen.IndicatorName)!;
        Poll();
        Assert.True(Spinning);

        new DialogPanel("Question", [new DialogText("Yes or no?", null)]).Open(false);
        world.Host.Step(2);
        // The rotation is taken after the dialog has had two frames to open, then compared after a
        // further poll. Comparing angles proves that the indicator itself stands still, whatever
        // the animation reports.
        Quaternion held = indicator.LocalRotation;
        Poll();
        Assert.Equal(held, indicator.LocalRotation);

        DialogBuilder.Close(false);
        world.Host.Step(2);
        Quaternion before = indicator.LocalRotation;
        Poll();
        Assert.NotEqual(before, indicator.LocalRotation);
    }

    [Fact]
    public void The_count_never_goes_below_zero()
    {
        // Surplus removals must not build up a debt. At -3, the following request would bring the
        // count to -2 and fail to hold the overlay.
        for (int i = 0; i < 3; i++) LoadingScreen.RemoveQueue();
        Assert.Equal(0, LoadingScreen.loadingQueue);
        LoadingScreen.AddQueue();
        Assert.Equal(1, LoadingScreen.loadingQueue);
    }

    [Fact]
    public void A_request_that_never_ends_holds_the_overlay_for_30_seconds_then_expires()
    {
        LoadingScreen.AddQueue();
        // The two steps bracket the limit: at 29.5 seconds the request still counts, at 30.5 it
        // has been dropped, and the overlay has come down as well.
        world.Host.StepSeconds(29.5);
        Assert.True(LoadingScreen.loading);
        Assert.Equal(1, LoadingScreen.loadingQueue);
        world.Host.StepSeconds(1.0);
        Assert.Equal(0, LoadingScreen.loadingQueue);
        Assert.False(LoadingScreen.loading);
    }

    /// <summary>
    /// Login and menu are the scenes that need no overlay here. The game scene keeps it because no
    /// player exists in this test, and an unknown scene (null) also counts as still loading.
    /// </summary>
    [Theory]
    [InlineData(GameScenes.Setup, true)]
    [InlineData(GameScenes.Login, false)]
    [InlineData(GameScenes.Menu, false)]
    [InlineData(GameScenes.Game, true)]
    [InlineData(null, true)]
    public void With_nothing_pending_the_scene_decides(string? scene, bool shown)
    {
        Level.currentSceneName = scene;
        Poll();
        Assert.Equal(shown, LoadingScreen.loading);
        Assert.Equal(1f, art.Alpha);
    }

    [Fact]
    public void In_the_game_the_overlay_stands_until_the_local_player_has_been_drawn_in_the_world()
    {
        Level.currentSceneName = GameScenes.Game;
        Poll();
        Assert.True(LoadingScreen.loading);
        Player.model = new GameObject("Player").AddComponent<Player>();
        // The poll that first sees the player keeps the overlay: the world has not been drawn from its eyes yet.
        Poll();
        Assert.True(LoadingScreen.loading);
        Poll();
        Assert.False(LoadingScreen.loading);
        // Player.model is left pointing at the destroyed component, so the overlay has to treat a
        // destroyed player like a missing one.
        EngineObject.Destroy(Player.model.GameObject);
        Poll();
        Assert.True(LoadingScreen.loading);
    }

    [Fact]
    public void In_the_editor_with_a_main_camera_or_on_a_dedicated_server_the_game_scene_needs_no_player()
    {
        Level.currentSceneName = GameScenes.Game;
        Level.IsEditor = true;
        Poll();
        Assert.True(LoadingScreen.loading); // no main camera yet
        new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        Poll();
        Assert.False(LoadingScreen.loading);
        // The camera still exists at this point, so the overlay coming back shows that a main
        // camera replaces the player in the editor alone.
        Level.IsEditor = false;
        Poll();
        Assert.True(LoadingScreen.loading);
        DedicatedLoader.isDedicated = true;
        Poll();
        Assert.False(LoadingScreen.loading);
    }

    [Fact]
    public void While_joining_a_relay_session_the_overlay_stands_in_any_scene()
    {
        var manager = new FakeNetworkManager { IsClient = false, IsConnecting = true };
        MyNetwork.Attach(manager);
        Poll();
        Assert.True(LoadingScreen.loading);
        Assert.Equal(1f, art.Alpha);
        // IsConnecting stays true, so becoming a client is enough to end the wait.
        manager.IsClient = true;
        Poll();
        Assert.False(LoadingScreen.loading);
    }

    [Fact]
    public void A_scene_load_in_progress_keeps_the_overlay_up_even_in_the_menu()
    {
        // The menu scene with no requests would take the overlay down on its own, so the operation
        // is the one thing holding it here.
        Level.sceneChangeOperation = new AsyncOperation(); // never completes here
        Poll();
        Assert.True(LoadingScreen.loading);
        Level.sceneChangeOperation = null;
        Poll();
        Assert.False(LoadingScreen.loading);
    }
}
