using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>
/// Looking round in the Valley with the X server's own pointer: moved as a mouse moves it (by
/// pixels from where it is) twice round to the right, far past the screen's edge, and back again,
/// then as a pointer that reports where it is (a tablet or a remote desktop) once round. The view
/// turns by what the pointer moved, all the way.
/// </summary>
public sealed class MouseLookWindowTests : IDisposable
{
    private const int Step = 48;
    private static readonly string[] Pictures = ["look-start.png", "look-right-720.png", "look-back.png"];

    private readonly ValleyGame game = new() { Sun = ValleySun.Morning, EyeCamera = false, Settle = true };

    public void Dispose() => game.Dispose();

    /// <summary>Turns the view by pointer moves each frame, and notes what the view did with them.</summary>
    private sealed class Turner : Behaviour, IPictureTaker
    {
        public string? Shot { get; set; }
        public readonly List<string> log = [];
        public float right, back, absolute, sent, gain;
        public float Turned => MathF.Abs(right) + MathF.Abs(back) + MathF.Abs(absolute);
        private int stage, frames;
        private float from, pixels;

        // After every other step of the frame, so the yaw read is this frame's and the move is read at the frame's end.
        protected override void LateUpdate()
        {
            frames++;
            if (!ScreenBroker.lockCursor || Look.main is not { } eye) return;
            float yaw = Look.yaw;
            gain = Look.MouseAxisScale * InputSettings.mouseSensitivity * eye.FieldOfView / 90f;
            switch (stage)
            {
                case 0:
                    if (frames < 20) return;
                    Shot = Pictures[0];
                    from = yaw;
                    stage = 1;
                    return;
                case 1:
                    if (yaw - from < 720f) Move(Step);
                    else Next(ref right, yaw, 1);
                    break;
                case 2:
                    if (pixels == 0f && frames == 1) Shot = Pictures[1];
                    if (yaw - from > -720f) Move(-Step);
                    else Next(ref back, yaw, 2);
                    break;
                case 3:
                    if (pixels == 0f && frames == 1) Shot = Pictures[2];
                    // A pointer that reports positions: put a little right of the window's middle each frame
                    // (a pixel either way, as the X test extension sends nothing for a repeated position).
                    if (yaw - from < 360f)
                    {
                        FakeInput.MoveTo(Screen.Width / 2 + Step + (frames & 1), Screen.Height / 2);
                        pixels = Step + (frames & 1);
                        sent += pixels;
                    }
                    else Next(ref absolute, yaw, 3);
                    break;
                case 4:
                    if (frames > 10) EngineLoop.Quit();
                    break;
            }
            if (frames > 3000) EngineLoop.Quit();
        }

        private void Move(int dx)
        {
            FakeInput.MoveBy(dx, 0);
            pixels = dx;
            sent += MathF.Abs(dx);
        }

        private void Next(ref float turned, float yaw, int done)
        {
            turned = yaw - from;
            log.Add($"stage {done}: turned {turned:0.0} degrees in {frames} frames, {sent} pixels sent so far");
            from = yaw;
            pixels = 0f;
            frames = 0;
            stage = done + 1;
        }
    }

    [Fact]
    public void The_view_turns_twice_round_and_back_with_the_hidden_pointer_and_a_pointer_that_reports_positions()
    {
        WindowRun.Forget(Pictures);
        Turner turner = game.Tour<Turner>("mouse-look", 4000);
        string seen = string.Join("; ", turner.log);

        Assert.True(turner.right >= 720f, "the view stopped turning right: " + seen);
        Assert.True(turner.back <= -720f, "the view stopped turning back: " + seen);
        Assert.True(turner.absolute >= 360f, "a pointer that reports positions does not turn the view: " + seen);
        // By all the pointer moved: none of it is lost at the screen's edge (a move shows a frame or two later, as the X server delivers it).
        Assert.InRange(turner.Turned, 0.95f * turner.sent * turner.gain, 1.05f * turner.sent * turner.gain);
        foreach (string picture in Pictures) Assert.True(File.Exists(Path.Combine(WindowRun.ScreenshotFolder, picture)), picture);
    }
}
