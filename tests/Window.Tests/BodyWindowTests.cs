using System.Collections;
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>The generated body dressed as another player sees it, and the first-person arms idle and punching.</summary>
public class BodyWindowTests
{
    private static void LoadItems()
    {
        ItemsLoader.database.Clear();
        var loader = new GameObject("items").AddComponent<ItemsLoader>();
        var stack = new Stack<IEnumerator>();
        stack.Push(loader.Load());
        while (stack.Count > 0)
        {
            if (!stack.Peek().MoveNext()) stack.Pop();
            else if (stack.Peek().Current is IEnumerator inner) stack.Push(inner);
        }
    }

    private static Camera Stage(Vector3 eye, Vector3 target, float sunYaw, float near = 0.3f, float fov = 60f)
    {
        new GameObject("updates").AddComponent<UpdateManager>();
        var camObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        Camera camera = camObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.55f, 0.66f, 0.78f);
        camera.NearClipPlane = near;
        camera.FieldOfView = fov;
        camObject.Transform.Position = eye;
        camObject.Transform.LookAt(target);
        var sun = new GameObject("Sun").AddComponent<Light>();
        // The sun shines from behind the camera, so what it looks at is lit.
        sun.Transform.EulerAngles = new Vector3(45, sunYaw, 0);
        GameObject ground = GameObject.CreatePrimitive(PrimitiveType.Plane);
        ground.Transform.LocalScale = new Vector3(3f, 1f, 3f);
        ground.GetComponent<MeshRenderer>()!.SharedMaterial = new Material { Color = new Color(0.36f, 0.42f, 0.3f) };
        return camera;
    }

    private static Character Body(Vector3 at, float yaw)
    {
        GameObject body = EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/Game/body")!);
        body.Transform.Position = at;
        body.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        return body.GetComponent<Character>()!;
    }

    [Fact]
    public void Another_player_sees_the_body_dressed_in_its_clothes_and_look()
    {
        Character? dressed = null;
        Texture2D shot = WindowRun.Capture("body-dressed", _ =>
        {
            LoadItems();
            Stage(new Vector3(0.4f, 1.5f, 3.1f), new Vector3(0f, 1.0f, 0f), sunYaw: 160f);
            dressed = Body(new Vector3(-0.5f, 0f, 0f), 20f);
            (dressed.face, dressed.shirt, dressed.pants, dressed.hat, dressed.hair, dressed.backpack, dressed.vest) = (6004, 4002, 5000, 3, 1006, 2001, -1);
            (dressed.skinColor, dressed.hairColor) = (3, 3);
            dressed.wear();
            Character other = Body(new Vector3(0.75f, 0f, 0.2f), 130f);
            (other.face, other.shirt, other.pants, other.hat, other.hair, other.vest) = (6010, 4001, 5003, -1, 1001, 3001);
            (other.skinColor, other.hairColor) = (6, 9);
            other.wear();
            other.GameObject.AddComponent<ClipDriver>().clip = "standIdleGun";
        }, "body-dressed.png", frames: 8);

        Assert.NotNull(dressed);
        Assert.NotNull(dressed!.modelHat);
        Assert.NotNull(dressed.modelHair);          // a beard shows under the cowboy hat
        Assert.NotNull(dressed.modelBackpack);
        // The cowboy's face (skin), his green shirt and his blue jeans, where the camera puts them.
        Assert.True(Count(shot, 700, 760, 470, 500, Skin) > 50, "no face on the dressed body");
        Assert.True(Count(shot, 690, 790, 380, 440, c => c.G > c.R + 20 && c.G > c.B + 10) > 500, "no shirt on the dressed body");
        Assert.True(Count(shot, 700, 770, 200, 320, c => c.B > c.R + 40 && c.B > c.G + 20) > 1000, "no jeans on the dressed body");
    }

    [Theory]
    [InlineData("arms-idle", "")]
    [InlineData("arms-punch", "punchRight")]
    public void The_first_person_arms_idle_and_punch(string name, string clip)
    {
        Texture2D shot = WindowRun.Capture(name, _ =>
        {
            Camera camera = Stage(new Vector3(0f, 1.6f, 0f), new Vector3(0f, 1.6f, 5f), sunYaw: 25f, near: 0.02f, fov: 70f);
            PlayerSettings.skinColor = 2;
            GameObject view = new("view");
            view.Transform.SetParent(camera.Transform, false);
            EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/Game/arms")!, view.Transform);
            view.AddComponent<ArmsDriver>().clip = clip;
        }, name + ".png", frames: clip.Length > 0 ? 9 : 6);
        // Both forearms come up from the bottom corners; the punching fist reaches the middle of the view
        // (mid-punch its sleeve, not its skin, may fill the corner, so its whole lower half counts).
        Assert.True(Count(shot, 200, 500, 0, 200, Skin) > 5000, "no left arm");
        Assert.True(Count(shot, 640, 1080, 0, clip.Length > 0 ? 460 : 200, Skin) > 5000, "no right arm");
        Assert.Equal(clip.Length > 0, Count(shot, 560, 720, 320, 460, Skin) > 300);
    }

    private static bool Skin(Color32 c) => c.R > 120 && c.R > c.G && c.G > c.B;

    /// <summary>Pixels in the rectangle (screen pixels, y from the bottom) that pass the test.</summary>
    private static int Count(Texture2D shot, int x0, int x1, int y0, int y1, Func<Color32, bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (test(shot.GetPixel(x, y))) n++;
        return n;
    }

    /// <summary>Once the body has woken (and made its clips): plays one of them.</summary>
    private sealed class ClipDriver : Behaviour
    {
        public string clip = "";

        protected override void Start() => GetComponent<Animation>()!.Play(clip);
    }

    /// <summary>Once the arms have woken: dress them and start the clip.</summary>
    private sealed class ArmsDriver : Behaviour
    {
        public string clip = "";

        protected override void Start()
        {
            Viewmodel.wear();
            if (clip.Length > 0) Viewmodel.play(clip);
        }

        // The shot shows the jab at its reach (the clip's third frame), whatever the window's frame times.
        protected override void LateUpdate()
        {
            if (clip.Length > 0) Viewmodel.model!.GetAnimation(clip)!.SampleAnimation(Viewmodel.model.GameObject, 2f / 3f);
        }
    }
}
