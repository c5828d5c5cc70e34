using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel;
using RL = Raylib_cs;

namespace Corvanth.Window.Tests;

/// <summary>Input that arrives the way a player's quick hands send it: press and release inside one frame.</summary>
public class InputWindowTests
{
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
        DialogBuilder.Close(false);
        return new GameObject("Script").AddComponent<FrameScript>();
    }

    /// <summary>Where a UI object's centre is on the X screen (pixels from the top-left).</summary>
    private static (int X, int Y) ScreenPoint(GameObject go)
    {
        Rect r = RectTransformUtility.ScreenRect((RectTransform)go.Transform, null);
        System.Numerics.Vector2 window = RL.Raylib.GetWindowPosition();
        return ((int)(window.X + r.Center.X), (int)(window.Y + Screen.Height - r.Center.Y));
    }

    [Fact]
    public void A_click_pressed_and_released_within_one_frame_answers_the_consent_question()
    {
        bool? answer = null;
        int answeredAt = 0, now = 0;
        WindowRun.Capture("quick-click", _ =>
        {
            FrameScript script = BuildDialogScene();
            script.OnFrame = frame =>
            {
                now = frame;
                if (frame == 2) AnalyticsConsentDialog.Ask(yes => (answer, answeredAt) = (yes, now));
                if (frame == 30)
                {
                    GameObject yes = DialogBuilder.panels.Single().window!.FindObject(DialogBuilder.BottomRowName)!.Transform.GetChild(0).GameObject;
                    Assert.Equal("Yes", yes.GetComponent<MyButton>()!.text);
                    (int x, int y) = ScreenPoint(yes);
                    FakeInput.MoveTo(x, y);
                }
                if (frame == 36) FakeInput.QuickClick();
            };
        }, "quick-click.png", frames: 50);
        Assert.True(answer, $"the quick click on Yes was lost (presses counted: {Corvanth.Engine.Backends.Raylib.MouseButtonEvents.Installed})");
        Assert.InRange(answeredAt, 36, 40);
        Assert.Empty(DialogBuilder.panels);
    }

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
        Scrollbar bar = dialog!.window!.GameObject.GetComponentInChildren<ScrollRect>()!.VerticalScrollbar!;
        Assert.Equal(barShown, bar.GameObject.ActiveInHierarchy);
        // The bar's track is lighter than the window body behind it.
        Rect track = RectTransformUtility.ScreenRect((RectTransform)bar.Transform, null);
        Color32 body = shot.GetPixel((int)track.Center.X - 30, (int)track.Center.Y);
        Color32 atBar = shot.GetPixel((int)track.Center.X, (int)track.Center.Y);
        Assert.Equal(barShown, atBar.R > body.R + 3);
    }

    [Fact]
    public void Return_presses_the_default_button_and_Escape_the_cancel_button_of_the_dialog_on_top()
    {
        var pressed = new List<string>();
        WindowRun.Capture("dialog-keys", _ =>
        {
            FrameScript script = BuildDialogScene();
            DialogPanel? first = null, second = null;
            DialogPanel Make(string title)
            {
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
                    second = Make("top");
                    second.Open(false);
                }
                if (frame == 10) FakeInput.MoveTo(640, 100);
                if (frame == 16) FakeInput.QuickKey(FakeInput.ReturnKey);
                if (frame == 26) FakeInput.QuickKey(FakeInput.EscapeKey);
            };
        }, "dialog-keys.png", frames: 40);
        // Return answered only the dialog on top (its one prominent button); Escape then the one beneath.
        Assert.Equal(["top:OK", "under:Back"], pressed);
    }
}
