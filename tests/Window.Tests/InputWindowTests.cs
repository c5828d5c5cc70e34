/*
 * Plays scripted mouse and key input into a real window and checks what the UI makes of it. Each
 * test hands WindowRun.Capture a callback that builds a scene and hangs a FrameScript on it; the
 * script then acts on chosen frame numbers, mostly through FakeInput. Results land in locals
 * captured by the lambdas and are asserted once Capture has returned. The scroll bar test sends no
 * input and reads the returned picture instead.
 */
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel;
using RL = Raylib_cs;

namespace Corvanth.Window.Tests;

/// <summary>Input that arrives the way a player's quick hands send it: press and release inside one frame.</summary>
public class InputWindowTests
{
    /// <summary>
    /// Numbers its updates from 1. While OnFrame is null the argument ++frame is not evaluated, so
    /// counting starts with the first update after a test sets the action.
    /// </summary>
    private sealed class FrameScript : Behaviour
    {
        public Action<int>? OnFrame;
        private int frame;

        protected override void Update() => OnFrame?.Invoke(++frame);
    }

    private static FrameScript BuildDialogScene()
    {
        var camObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = camObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.05f, 0.06f, 0.08f);
        EngineObject.Instantiate(Resources.Load<GameObject>(DialogBuilder.ContainerTemplate)!);
        // The panel list is static and outlives a single run, so this comes before a test opens
        // any dialog of its own.
        DialogBuilder.Close(false);
        return new GameObject("Script").AddComponent<FrameScript>();
    }

    /// <summary>Where a UI object's centre is on the X screen (pixels from the top-left).</summary>
    private static (int X, int Y) ScreenPoint(GameObject go)
    {
        // ScreenRect counts y from the bottom while the pointer's y counts from the top, hence the
        // flip. With the window at (100, 50), a height of 720 and a centre of (640, 200), the
        // result is (740, 570).
        Rect r = RectTransformUtility.ScreenRect((RectTransform)go.Transform, null);
        System.Numerics.Vector2 window = RL.Raylib.GetWindowPosition();
        return ((int)(window.X + r.Center.X), (int)(window.Y + Screen.Height - r.Center.Y));
    }

    [Fact]
    public void A_click_pressed_and_released_within_one_frame_answers_the_consent_question()
    {
        // Stays null if the question is never answered, which fails the assertion just as a "No"
        // does.
        bool? answer = null;
        int answeredAt = 0, now = 0;
        WindowRun.Capture("quick-click", _ =>
        {
            FrameScript script = BuildDialogScene();
            script.OnFrame = frame =>
            {
                now = frame;
                // The callback reads now when it runs, not when it is made, so answeredAt is the
                // frame in which the answer arrived.
                if (frame == 2) AnalyticsConsentDialog.Ask(yes => (answer, answeredAt) = (yes, now));
                if (frame == 30)
                {
                    // Single throws unless exactly one dialog is open. The button is found by its
                    // place, first in the bottom row, so its text is checked before the pointer
                    // goes there.
                    GameObject yes = DialogBuilder.panels.Single().window!.FindObject(DialogBuilder.BottomRowName)!.Transform.GetChild(0).GameObject;
                    Assert.Equal("Yes", yes.GetComponent<MyButton>()!.text);
                    (int x, int y) = ScreenPoint(yes);
                    FakeInput.MoveTo(x, y);
                }
                // Six frames after the move, so the pointer already rests on the button when press
                // and release arrive together.
                if (frame == 36) FakeInput.QuickClick();
            };
        }, "quick-click.png", frames: 50);
        Assert.True(answer, $"the quick click on Yes was lost (presses counted: {Corvanth.Engine.Backends.Raylib.MouseButtonEvents.Installed})");
        // The click is sent in frame 36, so an earlier answer came from something else; up to four
        // frames of delay are accepted.
        Assert.InRange(answeredAt, 36, 40);
        Assert.Empty(DialogBuilder.panels);
    }

    /// <summary>A widget that notes the pointer's drags and drops that reach it.</summary>
    private sealed class DragRecorder : UIBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
    {
        public readonly List<string> Events = [];

        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        /// <summary>
        /// Leaves no entry, so the expected lists do not depend on how many moves a drag is split
        /// into.
        /// </summary>
        public void OnDrag(PointerEventData e) { }
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
        public void OnDrop(PointerEventData e) => Events.Add("drop from " + e.PointerDrag?.Name);
    }

    /// <summary>
    /// Boxes are 160 wide and the test sets them 300 apart, which leaves a gap of 140 between
    /// neighbours: a drag has to leave one before it enters the next.
    /// </summary>
    private static Button Box(Transform parent, string name, System.Numerics.Vector2 at)
    {
        Button box = UIFactory.CreateButton(parent, name, name, true, new System.Numerics.Vector2(160f, 120f));
        box.RectTransform.AnchoredPosition = at;
        return box;
    }

    [Fact]
    public void Clicks_and_a_drag_made_within_one_slow_frame_reach_the_UI_one_by_one_with_the_times_they_were_pressed()
    {
        // Pressed is the time the button reports for the press, Frame the update during which the
        // click was handled; the test needs both to tell the two apart.
        var clicks = new List<(double Pressed, int Frame)>();
        DragRecorder? from = null, to = null;
        int now = 0;
        WindowRun.Capture("slow-frame-input", _ =>
        {
            FrameScript script = BuildDialogScene();
            Canvas canvas = UIFactory.CreateCanvas("Canvas");
            Button tap = Box(canvas.Transform, "Tap", new System.Numerics.Vector2(-300f, 0f));
            tap.OnClick.AddListener(() => clicks.Add((tap.ClickPressTime, now)));
            from = Box(canvas.Transform, "From", new System.Numerics.Vector2(0f, 0f)).GameObject.AddComponent<DragRecorder>();
            to = Box(canvas.Transform, "To", new System.Numerics.Vector2(300f, 0f)).GameObject.AddComponent<DragRecorder>();
            script.OnFrame = frame =>
            {
                now = frame;
                // Done four frames ahead, so both clicks find the pointer already over the button.
                if (frame == 10) FakeInput.MoveTo(ScreenPoint(tap.GameObject).X, ScreenPoint(tap.GameObject).Y);
                // One slow frame: two clicks 120 ms apart reach the window before it reads its events again.
                if (frame == 14)
                {
                    FakeInput.QuickClick();
                    Thread.Sleep(120);
                    FakeInput.QuickClick();
                    // Holds the frame open a little longer after the second click, so that it too
                    // arrives before the next read of events.
                    Thread.Sleep(150);
                }
                if (frame == 24)
                {
                    (int fx, int fy) = ScreenPoint(from.GameObject);
                    (int tx, int ty) = ScreenPoint(to.GameObject);
                    FakeInput.MoveTo(fx, fy);
                    Thread.Sleep(30);
                    // The whole drag, from press to release, happens inside this one update. The
                    // sleeps give its events separate times.
                    FakeInput.Press();
                    Thread.Sleep(60);
                    // Halfway is 150 units from either centre and a box reaches only 80, so this
                    // stop lies over neither recorder.
                    FakeInput.MoveTo((fx + tx) / 2, ty);
                    Thread.Sleep(60);
                    FakeInput.MoveTo(tx, ty);
                    Thread.Sleep(60);
                    FakeInput.Release();
                    Thread.Sleep(100);
                }
            };
        }, "slow-frame-input.png", frames: 40);

        // Checked first because the gap between presses measured below rests on these times.
        Assert.True(Corvanth.Engine.Backends.Raylib.MouseButtonEvents.ServerTimes, "presses carry the X server's times");
        Assert.Equal(2, clicks.Count);
        // Both clicks arrived during one frame but are handled in consecutive ones, so neither
        // swallows the other.
        Assert.Equal(clicks[0].Frame + 1, clicks[1].Frame);
        // In seconds: the 120 ms sleep between the clicks, with some room for timing on both
        // sides.
        Assert.InRange(clicks[1].Pressed - clicks[0].Pressed, 0.1, 0.16);
        Assert.Equal(["begin", "end"], from!.Events);
        Assert.Equal(["drop from From"], to!.Events);
    }

    /// <summary>
    /// One copy of the text has to fit without a bar, twelve copies have to overflow.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(12, true)]
    public void A_dialog_shows_its_scroll_bar_only_when_its_text_does_not_fit(int paragraphs, bool barShown)
    {
        string text = string.Join("\n\n", Enumerable.Repeat(AnalyticsConsentDialog.Text, paragraphs));
        DialogPanel? dialog = null;
        Texture2D shot = WindowRun.Capture("dialog-scroll-" + paragraphs, _ =>
        {
            FrameScript script = BuildDialogScene();
            script.OnFrame = frame =>
            {
                if (frame != 2) return;
                dialog = new DialogPanel("Analytics", [new DialogText(text, null), new DialogButton("No", null, bottom: true)]);
                dialog.Open(false);
            };
        }, $"dialog-scroll-{paragraphs}.png", frames: 20);
        // The scene's objects are still read here, after Capture has returned.
        Scrollbar bar = dialog!.window!.GameObject.GetComponentInChildren<ScrollRect>()!.VerticalScrollbar!;
        Assert.Equal(barShown, bar.GameObject.ActiveInHierarchy);
        // The bar's track is lighter than the window body behind it.
        Rect track = RectTransformUtility.ScreenRect((RectTransform)bar.Transform, null);
        // Taken 30 pixels left of the track's centre at the same height, as the reference for the
        // window body.
        Color32 body = shot.GetPixel((int)track.Center.X - 30, (int)track.Center.Y);
        Color32 atBar = shot.GetPixel((int)track.Center.X, (int)track.Center.Y);
        // One comparison serves both cases: with a bar its red must exceed the body's by more than
        // 3, without one the two samples must not differ that way.
        Assert.Equal(barShown, atBar.R > body.R + 3);
    }

    [Fact]
    public void Return_presses_the_default_button_and_Escape_the_cancel_button_of_the_dialog_on_top()
    {
        // Keeps the order of the answers, so the test also sees which dialog was answered first.
        var pressed = new List<string>();
        WindowRun.Capture("dialog-keys", _ =>
        {
            FrameScript script = BuildDialogScene();
            DialogPanel? first = null, second = null;
            DialogPanel Make(string title)
            {
                // Declared before it is built because the button actions capture the variable; it
                // is set by the time a button can be pressed.
                DialogPanel? panel = null;
                panel = new DialogPanel(title,
                [
                    new DialogText("Keys answer this dialog.", null),
                    new DialogButton("Back", () => { pressed.Add(title + ":Back"); panel!.Close(false); }, low: true, bottom: true) { isCancel = true },
                    new DialogButton("OK", () => { pressed.Add(title + ":OK"); panel!.Close(false); }, low: false, bottom: true),
                ]);
                return panel;
            }
            script.OnFrame = frame =>
            {
                if (frame == 2)
                {
                    first = Make("under");
                    first.Open(false);
                    // Opened second, so this dialog lies over "under" and has to take the first
                    // key.
                    second = Make("top");
                    second.Open(false);
                }
                if (frame == 10) FakeInput.MoveTo(640, 100);
                if (frame == 16) FakeInput.QuickKey(FakeInput.ReturnKey);
                // Ten frames after Return, which leaves the top dialog time to close; Escape then
                // has to find the one below.
                if (frame == 26) FakeInput.QuickKey(FakeInput.EscapeKey);
            };
        }, "dialog-keys.png", frames: 40);
        // Return answered only the dialog on top (its one prominent button); Escape then the one beneath.
        Assert.Equal(["top:OK", "under:Back"], pressed);
    }
}
