/*
 * Draws small scenes in a real window and judges them by the colours of single pixels. Each test
 * builds its scene in the callback given to WindowRun.Capture and asserts only after that call has
 * returned, so whatever the asserts need is carried out of the callback in captured locals. The
 * first test projects world points through the scene's own camera to find the pixels to check. The
 * second has a behaviour read the camera's render texture during the run and hand it back through
 * a delegate.
 */
using System.Numerics;
using Corvanth.Engine;

namespace Corvanth.Window.Tests;

public class RenderTests
{
    /// <summary>
    /// Four flat colours split at 32, so a flip on either axis puts a wrong colour in every
    /// quadrant: texel (48, 16) is blue, but mirrored left to right it would be green. Point
    /// filtering keeps the colours unblended for exact comparison.
    /// </summary>
    private static Texture2D Quadrants()
    {
        var t = new Texture2D(64, 64) { FilterMode = FilterMode.Point, Name = "quadrants" };
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                Color32 c = (x < 32, y < 32) switch
                {
                    (true, true) => new Color32(0, 255, 0, 255),     // bottom-left green
                    (false, true) => new Color32(0, 0, 255, 255),    // bottom-right blue
                    (true, false) => new Color32(255, 255, 0, 255),  // top-left yellow
                    _ => new Color32(255, 0, 255, 255),              // top-right magenta
                };
                t.SetPixel(x, y, c);
            }
        }
        t.Apply();
        return t;
    }

    [Fact]
    public void A_lit_cube_on_a_plane_and_a_textured_quad_draw_where_the_camera_maths_says()
    {
        Camera? camera = null;
        Texture2D shot = WindowRun.Capture("render-test", _ =>
        {
            var camObject = new GameObject("Main Camera") { Tag = "MainCamera" };
            camera = camObject.AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = new Color(0.1f, 0.1f, 0.3f);
            camObject.Transform.Position = new Vector3(0, 3, -6);
            camObject.Transform.LookAt(new Vector3(0, 0.5f, 0));

            var sun = new GameObject("Sun").AddComponent<Light>();
            sun.Transform.EulerAngles = new Vector3(50, 20, 0);

            GameObject plane = GameObject.CreatePrimitive(PrimitiveType.Plane);
            plane.GetComponent<MeshRenderer>()!.SharedMaterial = new Material { Color = new Color(0.6f, 0.6f, 0.6f) };

            GameObject cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
            cube.Transform.Position = new Vector3(-1.3f, 0.5f, 0);
            cube.Transform.EulerAngles = new Vector3(0, 30, 0);
            cube.GetComponent<MeshRenderer>()!.SharedMaterial = new Material { Color = new Color(0.9f, 0.1f, 0.1f) };

            GameObject quad = GameObject.CreatePrimitive(PrimitiveType.Quad);
            quad.Transform.Position = new Vector3(1.4f, 1.2f, 0);
            quad.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1);
            // Unlit, so the sun does not shade the texture and the asserts can demand its exact
            // colours.
            quad.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Material.UnlitShader) { MainTexture = Quadrants() };
        }, "render-test.png");

        Assert.Equal((Screen.Width, Screen.Height), (shot.Width, shot.Height));
        Assert.NotNull(camera);

        // Uses a screen position directly as a pixel index, which holds only because the picture
        // was just asserted to be the screen's size.
        Color32 At(Vector3 world)
        {
            Vector3 p = camera!.WorldToScreenPoint(world);
            return shot.GetPixel((int)p.X, (int)p.Y);
        }

        // Light changes the shade of red, so this checks bounds instead of an exact colour.
        Color32 cubeFront = At(new Vector3(-1.3f, 0.5f, -0.3f));
        Assert.True(cubeFront.R > 120 && cubeFront.G < 60 && cubeFront.B < 60, $"cube {cubeFront}");

        Color32 floor = At(new Vector3(0.2f, 0f, -2.5f));
        Assert.True(floor.R > 60 && Math.Abs(floor.R - floor.G) < 12 && Math.Abs(floor.G - floor.B) < 12, $"floor {floor}");

        // Quadrant colours show the texture is neither mirrored nor upside down.
        Assert.Equal(new Color32(0, 255, 0, 255), At(new Vector3(1.4f - 0.4f, 1.2f - 0.4f, 0)));
        // The quad is 1.6 wide, so 0.4 from its centre is the middle of a quadrant, well away from
        // the seams.
        Assert.Equal(new Color32(0, 0, 255, 255), At(new Vector3(1.4f + 0.4f, 1.2f - 0.4f, 0)));
        Assert.Equal(new Color32(255, 255, 0, 255), At(new Vector3(1.4f - 0.4f, 1.2f + 0.4f, 0)));
        Assert.Equal(new Color32(255, 0, 255, 255), At(new Vector3(1.4f + 0.4f, 1.2f + 0.4f, 0)));

        // Near the top left corner, clear of the objects; the background's blue of 0.3 is about 76
        // of 255.
        Color32 sky = shot.GetPixel(10, shot.Height - 10);
        Assert.True(sky.B > sky.R && sky.B > 60, $"background {sky}");
    }

    [Fact]
    public void A_camera_can_draw_into_a_render_texture_that_is_read_back()
    {
        Texture2D? read = null;
        RenderTexture target = new(64, 32);
        WindowRun.Capture("rt-test", _ =>
        {
            var cam = new GameObject("RT Camera").AddComponent<Camera>();
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = new Color(1f, 0.5f, 0f);
            cam.TargetTexture = target;
            var reader = new GameObject("Reader").AddComponent<ReadBack>();
            reader.Target = target;
            reader.Done = t => read = t;
        }, "rt-test.png", frames: 4);
        Assert.NotNull(read);
        Assert.Equal((64, 32), (read.Width, read.Height));
        Color32 c = read.GetPixel(10, 10);
        // The clear colour's green of 0.5 is about 127, inside the band.
        Assert.True(c.R > 240 && c.G is > 110 and < 145 && c.B < 15, $"render texture {c}");
    }

    private sealed class ReadBack : Behaviour
    {
        public RenderTexture? Target;
        public Action<Texture2D?>? Done;

        protected override void Update()
        {
            // Reads once, after earlier frames have let the camera draw; a run ending before frame
            // 3 leaves the result null.
            if (Time.FrameCount == 3) Done?.Invoke(Target!.ReadPixels());
        }
    }
}
