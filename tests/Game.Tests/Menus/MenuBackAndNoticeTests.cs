/*
 * Drives the menu scene of MenuSceneWorld through simulated frames and checks the notice, the
 * Escape key and the view distance text. The screens keep their state in statics, so a test opens
 * them by static calls, steps the host until the change has taken effect, and then reads the
 * statics or the panels. xUnit makes a new instance of the class for each test, so each one starts
 * with its own world and disposes it at the end.
 */
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel;

namespace Corvanth.Game.Tests.Menus;

/// <summary>The menu notice as a notice, and Escape as the way back from every menu screen, headless in the authored menu scene.</summary>
public sealed class MenuBackAndNoticeTests : IDisposable
{
    private readonly MenuSceneWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The press and the release are in separate steps, so that one frame sees the key go down. The
    /// 20 frames after the release let the screens finish changing before the caller's asserts.
    /// </summary>
    private void Escape()
    {
        world.Host.Input.Press(KeyCode.Escape);
        world.Host.Step();
        world.Host.Input.Release(KeyCode.Escape);
        world.Host.Step(20);
    }

    /// <summary>
    /// A panel that is not found gives null, and null == true is false, so a missing panel and an
    /// inactive one both read as not shown.
    /// </summary>
    private static bool Shown(string panel) => PendrovaManager.GetPanel(panel)?.IsActive() == true;

    [Fact]
    public void The_notice_shows_its_text_in_a_box_fitted_to_it_that_lets_clicks_through_and_asks_nothing()
    {
        RegisterUI.openError(Texts.Loc("IN_DEVELOPMENT"), TitleUI.ErrorIcon);
        world.Host.Step(20);
        DialogPanel notice = RegisterUI.lastDialog!;
        Assert.True(notice.IsOpen());
        PendrovaPanel window = notice.window!;
        Assert.Equal(Texts.Loc("IN_DEVELOPMENT"), window.FindObject(DialogBuilder.TitleName)!.GetComponent<Text>()!.Value);
        // No body, no backdrop and no buttons: only the text in its box.
        Assert.Null(window.GetComponent<Image>());
        Assert.Null(window.FindObject(DialogBuilder.BottomRowName));
        var frame = (RectTransform)window.FindObject(DialogBuilder.FrameName)!.Transform;
        Assert.InRange(frame.SizeDelta.Y, DialogBuilder.NoticeMinHeight, 200f);
        Assert.InRange(frame.SizeDelta.X, DialogBuilder.NoticeMinWidth, DialogBuilder.NoticeTextWidth + DialogBuilder.NoticeSidePadding);

        // The notice is open, as asserted above, yet it does not count as an open dialog here.
        // Code that asks for the topmost dialog passes it over.
        Assert.False(DialogBuilder.AnyIsOpen());
        Assert.Null(DialogBuilder.Topmost());
        GameObject? hit = EventSystem.Raycast(RectTransformUtility.ScreenRect(frame, null).Center);
        Assert.True(hit is null || !hit.Transform.IsChildOf(window.Transform), "a click on the notice reaches what lies under it");

        // A second notice replaces the text; two seconds after it the notice closes by itself.
        RegisterUI.openError("Connecting...", "");
        world.Host.Step();
        Assert.Equal("Connecting...", notice.window!.FindObject(DialogBuilder.TitleName)!.GetComponent<Text>()!.Value);
        // The notice's two seconds plus half a second to spare for closing.
        world.Host.StepSeconds(2.5);
        Assert.False(notice.IsOpen());
    }

    [Fact]
    public void A_slow_machines_long_first_frames_do_not_use_up_the_notices_two_seconds()
    {
        RegisterUI.openError(Texts.Loc("IN_DEVELOPMENT"), TitleUI.ErrorIcon);
        DialogPanel notice = RegisterUI.lastDialog!;
        // Three frames of two seconds each, as a loaded machine's first menu frames take.
        float delta = world.Host.FrameDelta;
        // Three steps of 2 seconds are 6 seconds of game time, three times what the notice lasts.
        // It can only still be open if such frames are not counted in full.
        world.Host.FrameDelta = 2f;
        world.Host.Step(3);
        Assert.True(notice.IsOpen(), "the notice went before a player could have read it");
        // The normal frame length has to be back before the wait below, which checks that ordinary
        // frames do use up the time.
        world.Host.FrameDelta = delta;
        world.Host.StepSeconds(RegisterUI.ERROR_TIMEOUT);
        Assert.False(notice.IsOpen());
    }

    [Fact]
    public void Escape_goes_back_one_screen_at_a_time_and_closes_the_credits()
    {
        TitleUI.usedCharacter();
        world.Host.Step(20);
        Assert.True(CharacterMenuUI.state);
        Escape();
        Assert.False(CharacterMenuUI.state);
        Assert.True(TitleUI.state);

        TitleUI.usedCredits();
        world.Host.Step(5);
        Assert.True(DialogBuilder.AnyIsOpen());
        Escape();
        Assert.False(DialogBuilder.AnyIsOpen());
        Assert.True(TitleUI.state, "the Escape that closed the credits did not also leave the title");

        // Three screens are opened one after another so that each Escape has one to leave: create
        // world, then select world, then play. The fourth Escape comes when only the title is
        // left.
        TitleUI.usedPlay();
        SelectWorldUI.open();
        CreateWorldUI.open();
        world.Host.Step(20);
        Escape();
        Assert.False(Shown(CreateWorldUI.PanelName));
        Assert.True(Shown(SelectWorldUI.PanelName));
        Escape();
        Assert.False(Shown(SelectWorldUI.PanelName));
        Assert.True(PlayUI.state);
        Escape();
        Assert.False(PlayUI.state);
        Assert.True(TitleUI.state);
        Escape();
        Assert.True(TitleUI.state, "Escape on the title leaves it standing");
    }

    [Fact]
    public void The_view_distance_reads_as_how_far_the_world_is_drawn()
    {
        // The ends of the slider are 300 m and 900 m, and the middle is 600 m. In feet the middle
        // is 600 / 0.3048 = 1968.5, shown as 1969.
        Assert.Equal("300 m", GraphicsUI.DistanceText(0f));
        Assert.Equal("900 m", GraphicsUI.DistanceText(1f));
        GameSettings.cachedMetric = false;
        try
        {
            Assert.Equal("1969 ft", GraphicsUI.DistanceText(0.5f));
        }
        finally
        {
            // MenuSceneWorld.Dispose does not put this static back, so it is done here, also when
            // the assert fails. Otherwise later tests would read feet.
            GameSettings.cachedMetric = true;
        }
        GraphicsUI.OpenGraphics();
        world.Host.Step(5);
        MySlider slider = GraphicsUI.panel!.window!.GameObject.GetComponentInChildren<MySlider>(true)!;
        Assert.Equal(GraphicsUI.DistanceText(GraphicsSettings.distanceCached), slider.ValueText!.Value);
        // No frame is stepped before the next assert, so the label has to follow the slider's
        // change event directly.
        slider.Slider!.Value = 0.5f;
        Assert.Equal("600 m", slider.ValueText.Value);
    }
}
