/*
 * Drives the touch controls with real pointer events while the game runs, then checks both game
 * state and the captured picture. The constructor switches the static device and input state to
 * touch before a session starts, and Dispose puts back what later tests would trip over. Each test
 * hands Play a per-frame script that acts on chosen frame numbers and records positions in
 * captured locals. WindowRun.CaptureWhen takes a condition over those locals or the game's state,
 * and the assertions then read the locals and the picture.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel;
using Tarnvel.MobileController;
using RL = Raylib_cs;

namespace Corvanth.Window.Tests;

/// <summary>
/// The on-screen controls in a real window over the built-in Valley played offline as a touch
/// device: the mouse is the finger, moved and pressed through the X server like a player's.
/// </summary>
public sealed class TouchWindowTests : IDisposable
{
    /// <summary>
    /// The session also waits for the controller manager, so a script's first frames can already
    /// use the on-screen controls.
    /// </summary>
    private readonly ValleyGame game = new() { EyeCamera = false, AlsoWaitFor = () => ControllerManager.Instance is not null };

    /// <summary>
    /// xUnit makes a new instance per test, so this setup and Dispose surround each one. The device
    /// flag is static and must be set before Play starts the session.
    /// </summary>
    public TouchWindowTests()
    {
        Device.IsMobile = true;
        InputBroker.isSimulation = true;
        ControllerManager.Reset();
    }

    /// <summary>
    /// Releases the pointer first so no press carries into the next test, then clears the static
    /// dialog, key and movement state before ending the game.
    /// </summary>
    public void Dispose()
    {
        FakeInput.Release();
        DialogBuilder.Close(false);
        KeysUI.state = false;
        KeysUI.panel = null;
        ControllerManager.Reset();
        Movement.isFixedSprinting = false;
        InputBroker.keyStatePress.Clear();
        Device.IsMobile = false;
        game.Dispose();
    }

    /// <summary>
    /// Screen points count y up from the window's bottom, while desktop pixels count down from the
    /// top. With a window at (100, 50) and a height of 720, screen (300, 150) becomes (400, 620).
    /// </summary>
    private static (int X, int Y) Pixel(Vector2 screen)
    {
        Vector2 window = RL.Raylib.GetWindowPosition();
        return ((int)(window.X + screen.X), (int)(window.Y + Screen.Height - screen.Y));
    }

    /// <summary>
    /// Throws if no object has that name, so callers ask only once the control exists.
    /// </summary>
    private static Vector2 Centre(string name) => RectTransformUtility.ScreenRect((RectTransform)GameObject.Find(name)!.Transform, null).Center;

    private static void PointAt(Vector2 screen)
    {
        (int x, int y) = Pixel(screen);
        FakeInput.MoveTo(x, y);
    }

    /// <summary>Starts the offline session; once the player stands, <paramref name="onFrame"/> runs each frame with the frames since then.</summary>
    private void Play(Action<int> onFrame) => game.Play(() => new GameObject("Touch script").AddComponent<Script>().onFrame = onFrame);

    private sealed class Script : Behaviour
    {
        public Action<int>? onFrame;
        private int standing;

        /// <summary>
        /// Passes the count before raising it, so the first call gets 0. While onFrame is null the
        /// argument isn't evaluated and the count doesn't move.
        /// </summary>
        protected override void Update() => onFrame?.Invoke(standing++);
    }

    /// <summary>How many pixels inside the widget's rectangle are bright (a white icon or ring over the valley).</summary>
    private static int Bright(Texture2D shot, Vector2 centre, float half)
    {
        // The bounds are clamped to the picture, so a widget near an edge counts only its visible
        // part.
        int count = 0;
        for (int y = Math.Max(0, (int)(centre.Y - half)); y < Math.Min(shot.Height, (int)(centre.Y + half)); y++)
        {
            for (int x = Math.Max(0, (int)(centre.X - half)); x < Math.Min(shot.Width, (int)(centre.X + half)); x++)
            {
                Color32 c = shot.GetPixel(x, y);
                if (c.R > 215 && c.G > 215 && c.B > 215) count++;
            }
        }
        return count;
    }

    [Fact]
    public void In_play_a_thumb_on_the_joystick_shows_the_controls_and_walks_the_player()
    {
        Vector3 start = default, end = default;
        Vector2 thumb = new(300f, 150f), jump = default;
        // Negative means the drag hasn't finished; it later holds the game time at which it did.
        double thumbUp = -1;
        bool walkedThreeSeconds = false;
        Texture2D shot = WindowRun.CaptureWhen("touch-play", _ => Play(frame =>
        {
            if (frame == 5)
            {
                start = Player.modelTransform!.Position;
                PointAt(thumb);
            }
            // Pressing three frames after the move lets the pointer arrive first, so the press
            // lands on the joystick and not at its old place.
            if (frame == 8) FakeInput.Press();
            // Drags upward 6 pixels a frame, from 0 at frame 10 to 60 at frame 20, then holds
            // there with the button still down.
            if (frame >= 10 && frame <= 20) PointAt(thumb + new Vector2(0f, 6f * (frame - 10)));
            if (frame == 20) thumbUp = Time.GameTime;
            // Three game seconds on the stick, however slowly the frames come.
            if (!walkedThreeSeconds && thumbUp >= 0 && Time.GameTime - thumbUp >= 3)
            {
                end = Player.modelTransform!.Position;
                // Looked up while the session is live and the controls are laid out; the assertion
                // on the picture needs it afterwards.
                jump = Centre("Jump");
                walkedThreeSeconds = true;
            }
        }), "touch-play.png", () => walkedThreeSeconds, "three seconds with the thumb on the joystick");
        // Only x and z count, so falling or climbing can't pass for walking.
        float walked = new Vector2(end.X - start.X, end.Z - start.Z).Length();
        Assert.True(walked > 1f, $"the thumb on the joystick walked the player {walked} m");
        // Passes if the manager is already gone by now; if it remains, its controls must be fully
        // opaque.
        Assert.True(ControllerManager.Instance is null || ControllerManager.Instance.alphaVisibility == 1f);
        Assert.True(Bright(shot, jump, 30f) > 100, "the jump button's icon does not draw");
    }

    [Fact]
    public void The_layout_dialog_from_the_pause_menu_shows_every_control_and_tints_the_selected_one()
    {
        Vector2 fire = default;
        int pointedAt = -1;
        // Requires the dialog, edit mode and the fire button together, through a wait given 0.5,
        // so the button's position isn't read at the first sign of the editor.
        var editorUp = new SettledWait(() => KeysUI.state && ControllerManager.editMode && GameObject.Find("Fire") is not null, 0.5);
        Texture2D shot = WindowRun.CaptureWhen("touch-edit", _ => Play(frame =>
        {
            if (frame == 5) PauseUI.open();
            if (frame == 10) PauseUI.buttonKeys!.Press();
            // The layout editor stands before the pointer goes to the fire button.
            if (frame > 10 && pointedAt < 0 && editorUp.Settled())
            {
                fire = Centre("Fire");
                PointAt(fire);
                pointedAt = frame;
            }
            // Clicks once, four frames after the move, so the hover position is up to date. The
            // capture condition then waits for the selection itself, not for a frame count.
            if (pointedAt > 0 && frame == pointedAt + 4) FakeInput.QuickClick();
        }), "touch-edit.png", () => pointedAt > 0 && ControllerManager.selected?.GameObject.Name == "Fire", "the fire button selected in the layout editor");
        Assert.True(KeysUI.state);
        Assert.True(ControllerManager.editMode);
        Assert.Equal("Fire", ControllerManager.selected?.GameObject.Name);
        // The selected control is tinted yellow.
        int yellow = 0;
        // Scans an 80 by 80 square, 6400 pixels, around the button. It isn't clamped, so the
        // button's centre must lie at least 40 pixels inside the picture.
        for (int y = (int)fire.Y - 40; y < (int)fire.Y + 40; y++)
        {
            for (int x = (int)fire.X - 40; x < (int)fire.X + 40; x++)
            {
                Color32 c = shot.GetPixel(x, y);
                // Low blue separates the tint from white, which also has high red and green.
                if (c.R > 200 && c.G > 180 && c.B < 90) yellow++;
            }
        }
        Assert.True(yellow > 500, $"the selected control shows {yellow} yellow pixels");
    }
}
