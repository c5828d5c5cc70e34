/*
 * Opens a dialog containing several kinds of field and checks, from pixels in the captured window,
 * that its parts draw. BuildDialogScene creates the camera, instantiates the container template
 * and prepares the panel without opening it. OpenThenFocus opens it from Start and focuses the
 * input a little later. The test then finds the live widgets through DialogBuilder, turns their
 * rectangles into screen pixels and samples text, button and body colours.
 */
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel;

namespace Corvanth.Window.Tests;

public class UIDialogTests
{
    /// <summary>The game's dialog built from its templates: a title with a close button, a text, an input, a dropdown, a slider and two bottom buttons.</summary>
    internal static void BuildDialogScene(Scene _)
    {
        var camObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = camObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.16f, 0.19f, 0.24f);

        GameObject template = Resources.Load<GameObject>(DialogBuilder.ContainerTemplate)!;
        EngineObject.Instantiate(template);
        // Clears dialog state held statically by DialogBuilder, so the panel opened later is the
        // one the test finds.
        DialogBuilder.Close(false);

        var preferences = new DialogPreferences { closeOption = true };
        // Only describes the dialog; its window is expected after Open. The order of the two
        // bottom buttons matters, because the test picks the primary one by its index in the row.
        var dialog = new DialogPanel("Host a Server", preferences,
        [
            new DialogText("Pick a name and the rules of your world. Friends can join as soon as it is up.", null),
            new DialogInput("Server name", null, "Dead Coast [EU]"),
            new DialogDropdown("Game mode", null, 1, null, [new MyDropdownOption("Survival"), new MyDropdownOption("PvP"), new MyDropdownOption("Hardcore")]),
            new DialogSlider("Max players", null, 0.5f, null, 32f),
            new DialogButton("Cancel", null, low: true, bottom: true),
            new DialogButton("Host server", null, low: false, bottom: true, icon: DialogBuilder.GetIcon("yes")),
        ]);
        // Scene objects wake after the builder returns; the container must be registered before a dialog opens.
        var opener = new GameObject("Opener").AddComponent<OpenThenFocus>();
        // Assigned after AddComponent returns, which is early enough because Start runs later.
        opener.Dialog = dialog;
    }

    private sealed class OpenThenFocus : Behaviour
    {
        public DialogPanel? Dialog;

        protected override void Start() => Dialog?.Open(false);

        /// <summary>
        /// Acts only when the frame count is exactly 3, after Start has opened the dialog. If the
        /// window is missing then, focus isn't tried again; a missing input is passed over quietly.
        /// </summary>
        protected override void Update()
        {
            if (Time.FrameCount != 3 || Dialog?.window is null) return;
            Dialog.window.GameObject.GetComponentInChildren<MyInputField>()?.Input?.ActivateInputField();
        }
    }

    [Fact]
    public void An_open_dialog_draws_its_frame_title_fields_and_buttons_from_the_templates()
    {
        Texture2D shot = WindowRun.Capture("ui-dialog", BuildDialogScene, "ui-dialog.png", frames: 40);
        // Equal sizes let the screen rectangles below be used directly as pixel positions in the
        // picture.
        Assert.Equal((Screen.Width, Screen.Height), (shot.Width, shot.Height));

        // Single throws unless exactly one panel is open, so a leftover dialog fails here rather
        // than confusing the pixel checks.
        PendrovaPanel window = DialogBuilder.panels.Single().window!;
        Assert.True(window.IsActive());
        Assert.True(Bright(shot, window.FindObject(DialogBuilder.TitleName)!) > 80, "the title should draw text");
        MyInputField input = window.GameObject.GetComponentInChildren<MyInputField>()!;
        Assert.True(Bright(shot, input.Input!.GameObject) > 40, "the input should draw its text");
        // The value is a short number, so its limit is far lower than those for the title and the
        // input.
        Assert.True(Bright(shot, window.GameObject.GetComponentInChildren<MySlider>()!.ValueText!.GameObject) > 10, "the slider should draw its value");

        // The primary button is the accent blue; the window body is the dark panel colour.
        GameObject host = window.FindObject(DialogBuilder.BottomRowName)!.Transform.GetChild(1).GameObject;
        // Child 1 is the second bottom button, "Host server"; "Cancel" was declared before it.
        Rect r = RectTransformUtility.ScreenRect((RectTransform)host.Transform, null);
        // Samples 6 pixels in from the right edge at mid height, to read the button's fill rather
        // than its label.
        Color32 accent = shot.GetPixel((int)(r.XMax - 6), (int)r.Center.Y);
        Assert.True(accent.B > 180 && accent.R < 120, $"primary button {accent}");
        Rect frame = RectTransformUtility.ScreenRect((RectTransform)window.FindObject(DialogBuilder.FrameName)!.Transform, null);
        // 8 pixels from the left edge and 40 percent up, a place meant to show the body between
        // the fields and the frame.
        Color32 body = shot.GetPixel((int)(frame.XMin + 8), (int)(frame.YMin + frame.Height * 0.4f));
        Assert.True(body.R < 50 && body.B < 60, $"window body {body}");
    }

    /// <summary>
    /// Counts light pixels within an object's screen rectangle, clamped to the picture so a partly
    /// hidden object doesn't read outside it. The null camera means the rectangle is taken as
    /// already being in screen space.
    /// </summary>
    private static int Bright(Texture2D shot, GameObject go)
    {
        Rect r = RectTransformUtility.ScreenRect((RectTransform)go.Transform, null);
        int count = 0;
        for (int y = Math.Max(0, (int)r.YMin); y < Math.Min(shot.Height, (int)r.YMax); y++)
        {
            for (int x = Math.Max(0, (int)r.XMin); x < Math.Min(shot.Width, (int)r.XMax); x++)
            {
                Color32 c = shot.GetPixel(x, y);
                // All three channels must exceed 170, so the blue accent, with its low red, isn't
                // mistaken for text.
                if (c.R > 170 && c.G > 170 && c.B > 170) count++;
            }
        }
        return count;
    }
}
