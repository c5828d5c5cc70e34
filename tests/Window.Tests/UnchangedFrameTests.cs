/*
 * Checks that the renderer reuses a still picture and draws again after a change, by reading its
 * kept and drawn frame counters from inside a running window. The scene builder creates a dialog
 * and a Probe; the Probe opens the dialog, samples the counters at set frames and makes one change
 * at a time. The test reads the Probe's totals once the capture has ended.
 */
using Corvanth.Engine;
using Corvanth.Engine.Backends.Raylib;
using Corvanth.Engine.UI;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>A screen that does not change is kept instead of drawn again; any change draws it afresh.</summary>
public class UnchangedFrameTests
{
    private sealed class Probe : Behaviour
    {
        public DialogPanel? Dialog;
        public Camera? Camera;
        public int KeptWhileStill, DrawnWhileStill, DrawnAfterColour, DrawnAfterText;
        private int drawnBefore;

        private static RaylibRenderer Renderer => (RaylibRenderer)GraphicsDevice.Current!;

        /// <summary>
        /// Opening waits for Start because the builder assigns Dialog only after AddComponent has
        /// returned.
        /// </summary>
        protected override void Start() => Dialog?.Open(false);

        protected override void Update()
        {
            switch (Time.FrameCount)
            {
                case 40:
                    // Storing the negative count now and adding the later one at frame 50 leaves
                    // the difference: -30 + 39 would give 9 kept frames.
                    KeptWhileStill = -Renderer.FramesKept;
                    DrawnWhileStill = -Renderer.FramesDrawn;
                    break;
                case 50:
                    KeptWhileStill += Renderer.FramesKept;
                    DrawnWhileStill += Renderer.FramesDrawn;
                    // The baseline is taken before the colour changes, so the count read in frame
                    // 51 holds just the drawing that followed. The text change repeats this
                    // pattern.
                    drawnBefore = Renderer.FramesDrawn;
                    Camera!.BackgroundColor = new Color(0.3f, 0.1f, 0.1f);
                    break;
                case 51:
                    DrawnAfterColour = Renderer.FramesDrawn - drawnBefore;
                    drawnBefore = Renderer.FramesDrawn;
                    Dialog!.window!.GameObject.GetComponentInChildren<Text>()!.Value = "Something else to read.";
                    break;
                case 52:
                    DrawnAfterText = Renderer.FramesDrawn - drawnBefore;
                    break;
            }
        }
    }

    [Fact]
    public void A_still_dialog_is_kept_between_frames_and_drawn_again_when_its_colour_or_text_changes()
    {
        Probe? probe = null;
        // The 60 frames must reach past 52, the last frame at which the Probe records a result.
        Texture2D shot = WindowRun.Capture("unchanged-frames", _ =>
        {
            var camObject = new GameObject("Main Camera") { Tag = "MainCamera" };
            var camera = camObject.AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = new Color(0.16f, 0.19f, 0.24f);
            EngineObject.Instantiate(Resources.Load<GameObject>(DialogBuilder.ContainerTemplate)!);
            DialogBuilder.Close(false);
            probe = new GameObject("Probe").AddComponent<Probe>();
            probe.Camera = camera;
            probe.Dialog = new DialogPanel("Notice", new DialogPreferences(), [new DialogText("Nothing moves on this screen.", null)]);
        }, "unchanged-frames.png", frames: 60);

        Assert.NotNull(probe);
        // Frames 40 to 49: the dialog has settled; at most the refresh every 30th frame draws.
        Assert.InRange(probe.KeptWhileStill, 9, 10);
        Assert.InRange(probe.DrawnWhileStill, 0, 1);
        Assert.Equal(1, probe.DrawnAfterColour);
        Assert.Equal(1, probe.DrawnAfterText);
        // The last frame, with its screenshot, is drawn: the new background around the dialog.
        Color32 corner = shot.GetPixel(5, 5);
        // Red above blue tells the backgrounds apart: the first has 0.16 red to 0.24 blue, the
        // changed one 0.3 to 0.1.
        Assert.True(corner.R > corner.B, $"the corner should show the new background, not {corner}");
    }
}
