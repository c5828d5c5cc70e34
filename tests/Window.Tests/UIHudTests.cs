/*
 * Draws a camera-space canvas over a small world and checks four things in one picture: a partly
 * filled ring, a large banner, a second camera's image and the log console. The scene callback
 * builds everything and stores the objects needed later in locals that the assertions read after
 * the capture. Widgets on the HUD canvas are projected with the main camera, while the console is
 * measured without one. Colours are chosen so that each element can be recognised from a few
 * pixels or a count.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Corvanth.Window.Tests;

public class UIHudTests
{
    /// <summary>
    /// The order inside the callback matters in two places: the main camera must exist before the
    /// canvas takes it as WorldCamera, and the console is created and opened before the log lines
    /// are written.
    /// </summary>
    [Fact]
    public void A_camera_space_hud_over_the_world_shows_a_radial_gauge_a_camera_preview_and_the_console()
    {
        // Has the same 4:3 shape as the 256 by 192 widget that shows it, so the image is doubled
        // in size without being stretched.
        RenderTexture preview = new(128, 96);
        // Declared outside the callback because it fills them in; they stay null if it never runs,
        // which the NotNull check reports.
        Image? ring = null;
        RawImage? raw = null;
        Camera? camera = null;
        Texture2D shot = WindowRun.Capture("ui-hud", _ =>
        {
            var camObject = new GameObject("Main Camera") { Tag = "MainCamera" };
            camera = camObject.AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = new Color(0.25f, 0.3f, 0.35f);
            camObject.Transform.Position = new Vector3(0f, 2f, -6f);
            camObject.Transform.LookAt(new Vector3(0f, 0.5f, 0f));
            GameObject.CreatePrimitive(PrimitiveType.Plane).GetComponent<MeshRenderer>()!.SharedMaterial = new Material { Color = new Color(0.4f, 0.45f, 0.4f) };

            var previewCam = new GameObject("Preview Camera").AddComponent<Camera>();
            previewCam.ClearFlags = CameraClearFlags.SolidColor;
            // A strong orange found nowhere else in the scene, so seeing it in the widget shows
            // that this camera rendered into the texture. It comes to about (255, 128, 0).
            previewCam.BackgroundColor = new Color(1f, 0.5f, 0f);
            previewCam.TargetTexture = preview;
            // A depth below the main camera's, intended to have the texture drawn before the HUD
            // shows it.
            previewCam.Depth = -1f;

            UISkin skin = UISkin.Default;
            var hudObject = UIFactory.CreateObject("HUD", null);
            var hud = hudObject.GameObject.AddComponent<Canvas>();
            hud.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
            hud.WorldCamera = camera;
            // The canvas stands 2 units before the camera, nearer than the plane's centre, so the
            // world doesn't cover it.
            hud.PlaneDistance = 2f;

            ring = UIFactory.CreateImage(hudObject, "Health", new Color(0.9f, 0.25f, 0.25f), skin.Circle, new Vector2(120f, 120f));
            // Anchored to the bottom-left corner with a centred pivot, so its centre is at (100,
            // 100) and its radius is 60; the assertions below depend on both.
            ring.RectTransform.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(100f, 100f), new Vector2(120f, 120f));
            ring.Type = ImageType.Filled;
            ring.FillMethod = FillMethod.Radial360;
            // Together with the 0.75 fill this starts at the top and leaves only the top-left
            // quarter empty.
            ring.FillOrigin = 2;
            ring.FillAmount = 0.75f;
            Text value = UIFactory.CreateText(ring.Transform, "Value", "<b>75</b>", 30f, TextAnchor.MiddleCenter);
            value.RectTransform.Stretch();

            Text banner = UIFactory.CreateText(hudObject, "Banner", "<b>YOU DIED</b> — Смерть", 84f, TextAnchor.MiddleCenter, new Color(0.95f, 0.9f, 0.85f));
            // Stretches across the full width at mid height, 120 units tall and centred 60 below
            // the middle. The zero width is an addition to the stretched span, not the banner's
            // size.
            banner.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f), new Vector2(0f, -60f), new Vector2(0f, 120f));

            raw = UIFactory.CreateObject("Preview", hudObject).GameObject.AddComponent<RawImage>();
            raw.Texture = preview;
            // Anchor and pivot are both the bottom-right corner, so the offset leaves a 20-unit
            // margin from both edges.
            raw.RectTransform.Set(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(256f, 192f));

            LogConsolePanel console = LogConsolePanel.Create();
            console.SetOpen(true);
            Log.Info("Loading ground");
            Log.Warning("Mod 'night-shift' has no icon.");
            Log.Error("Could not reach the server list.");
        }, "ui-hud.png", frames: 10);

        Assert.NotNull(ring);
        // The camera is needed here because the HUD lies on a plane in the world; the console
        // further down is measured with null instead.
        Rect ringBox = RectTransformUtility.ScreenRect(ring!.RectTransform, camera);
        // Precision 0 compares rounded values, so a fraction of a pixel from projection is
        // tolerated.
        Assert.Equal(100f, ringBox.Center.X, 0);
        Assert.Equal(100f, ringBox.Center.Y, 0);
        // Filled clockwise from the top: three quarters red, the top-left quarter left empty.
        Color32 filled = shot.GetPixel((int)(ringBox.Center.X + 30), (int)(ringBox.Center.Y - 30));
        // Both samples are 30 pixels off on each axis, about 42 from the centre: within the
        // 60-pixel radius but clear of the number in the middle. This one falls in the empty
        // quarter, the other in the filled part.
        Color32 empty = shot.GetPixel((int)(ringBox.Center.X - 30), (int)(ringBox.Center.Y + 30));
        Assert.True(filled.R > 180 && filled.G < 110, $"filled part {filled}");
        Assert.True(empty.R < 120, $"empty part {empty}");

        Assert.True(BrightIn(shot, RectTransformUtility.ScreenRect((RectTransform)GameObject.Find("Banner")!.Transform, camera)) > 2000, "the large banner should draw");

        Rect rawBox = RectTransformUtility.ScreenRect(raw!.RectTransform, camera);
        Color32 previewPixel = shot.GetPixel((int)rawBox.Center.X, (int)rawBox.Center.Y);
        // The green band of 100 to 160 surrounds the expected 128, allowing for small colour
        // differences while rejecting pure red or yellow.
        Assert.True(previewPixel.R > 220 && previewPixel.G is > 100 and < 160 && previewPixel.B < 40, $"preview {previewPixel}");

        // The console lines: an error line in red somewhere in the console's text.
        GameObject text = GameObject.Find("Log Console")!.Transform.Find("Console_Panel/Lines/Viewport/Content/Text")!.GameObject;
        Rect textBox = RectTransformUtility.ScreenRect((RectTransform)text.Transform, null);
        int red = 0;
        for (int y = (int)textBox.YMin; y < (int)textBox.YMax; y++)
        {
            for (int x = (int)textBox.XMin; x < (int)textBox.XMax; x++)
            {
                Color32 c = shot.GetPixel(x, y);
                // Needs high red with low green and blue, so white or yellow lines don't count; of
                // the three logged messages, the error is the one meant to match.
                if (c.R > 200 && c.G < 140 && c.B < 140) red++;
            }
        }
        Assert.True(red > 30, $"red console pixels {red}");
    }

    /// <summary>
    /// Counts pixels near the banner's warm white, about (242, 230, 217), with each limit set
    /// somewhat lower per channel. The grey background stays far below them, and clamping keeps the
    /// scan inside the picture.
    /// </summary>
    private static int BrightIn(Texture2D shot, Rect r)
    {
        int count = 0;
        for (int y = Math.Max(0, (int)r.YMin); y < Math.Min(shot.Height, (int)r.YMax); y++)
        {
            for (int x = Math.Max(0, (int)r.XMin); x < Math.Min(shot.Width, (int)r.XMax); x++)
            {
                Color32 c = shot.GetPixel(x, y);
                if (c.R > 200 && c.G > 190 && c.B > 180) count++;
            }
        }
        return count;
    }
}
