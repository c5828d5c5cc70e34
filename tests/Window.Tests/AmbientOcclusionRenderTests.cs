/*
 * Renders one small scene, a box on a floor under a light, with the occlusion effect off and then
 * on, and compares the two pictures at chosen spots. Render builds the scene and hands back the
 * picture with its camera; Brightness uses a camera to find the pixel that shows a world point.
 * The first run's camera serves both pictures, which holds only while both runs frame the scene
 * alike.
 */
using System.Numerics;
using Corvanth.Engine;

namespace Corvanth.Window.Tests;

/// <summary>The ambient-occlusion pass darkens the crease where a box meets the floor and leaves open floor and the sky alone.</summary>
public class AmbientOcclusionRenderTests
{
    private static (Texture2D Shot, Camera Camera) Render(string name, bool occlusion)
    {
        Camera? camera = null;
        Texture2D shot = WindowRun.Capture(name, _ =>
        {
            var eye = new GameObject("Main Camera") { Tag = "MainCamera" };
            camera = eye.AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = new Color(0.5f, 0.6f, 0.75f);
            camera.FarClipPlane = 100f;
            eye.Transform.Position = new Vector3(0f, 2.2f, -4.5f);
            eye.Transform.LookAt(new Vector3(0f, 0.3f, 0f));
            // The component is present in both runs and only its switch differs, so the plain
            // picture is a true control.
            eye.AddComponent<AmbientOcclusionEffect>().Enabled = occlusion;
            RenderSettings.AmbientLight = new Color(0.55f, 0.55f, 0.55f);
            var sun = new GameObject("sun").AddComponent<Light>();
            sun.Intensity = 0.6f;
            sun.Transform.EulerAngles = new Vector3(60f, 30f, 0f);
            GameObject floor = GameObject.CreatePrimitive(PrimitiveType.Plane);
            floor.GetComponent<MeshRenderer>()!.SharedMaterial = new Material { Color = new Color(0.8f, 0.8f, 0.8f) };
            GameObject box = GameObject.CreatePrimitive(PrimitiveType.Cube);
            box.Transform.Position = new Vector3(0f, 0.5f, 0f);
            box.GetComponent<MeshRenderer>()!.SharedMaterial = new Material { Color = new Color(0.8f, 0.8f, 0.8f) };
        }, name + ".png", frames: 8);
        return (shot, camera!);
    }

    /// <summary>
    /// Adds the three colour channels, so the result runs from 0 to 765.
    /// </summary>
    private static int Brightness(Texture2D shot, Camera camera, Vector3 world)
    {
        Vector3 p = camera.WorldToScreenPoint(world);
        Color32 c = shot.GetPixel((int)p.X, (int)p.Y);
        return c.R + c.G + c.B;
    }

    [Fact]
    public void Occlusion_darkens_the_floor_at_the_foot_of_a_box_and_not_the_open_floor()
    {
        (Texture2D plain, Camera camera) = Render("occlusion-off", occlusion: false);
        (Texture2D shaded, _) = Render("occlusion-on", occlusion: true);

        // On the floor just in front of the box's lower edge, and well away from it.
        var crease = new Vector3(0.2f, 0.01f, -0.56f);
        var open = new Vector3(-3f, 0.01f, -1.5f);
        // The sums cover three channels, so 24 means a drop of more than 8 in each on average.
        Assert.True(Brightness(shaded, camera, crease) < Brightness(plain, camera, crease) - 24,
            $"the crease is {Brightness(shaded, camera, crease)} with occlusion and {Brightness(plain, camera, crease)} without");
        Assert.InRange(Brightness(shaded, camera, open) - Brightness(plain, camera, open), -12, 12);
        // Rows count from the bottom, so this pixel lies near the top left corner, in the
        // background, and must match exactly.
        Assert.Equal(plain.GetPixel(4, plain.Height - 4), shaded.GetPixel(4, shaded.Height - 4));
    }
}
