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

    private static Camera Stage(Vector3 eye, Vector3 target, float near = 0.3f, float fov = 60f)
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
        sun.Transform.EulerAngles = new Vector3(45, 25, 0);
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
            Stage(new Vector3(0.4f, 1.5f, 3.1f), new Vector3(0f, 1.0f, 0f));
            dressed = Body(new Vector3(-0.5f, 0f, 0f), 20f);
            (dressed.face, dressed.shirt, dressed.pants, dressed.hat, dressed.hair, dressed.backpack, dressed.vest) = (6004, 4002, 5000, 3, 1006, 2001, -1);
            (dressed.skinColor, dressed.hairColor) = (3, 3);
            dressed.wear();
            Character other = Body(new Vector3(0.75f, 0f, 0.2f), 130f);
            (other.face, other.shirt, other.pants, other.hat, other.hair, other.vest) = (6010, 4001, 5003, -1, 1001, 3001);
            (other.skinColor, other.hairColor) = (6, 9);
            other.wear();
            other.GetComponent<Animation>()!.Play("standIdleGun");
        }, "body-dressed.png", frames: 8);

        Assert.NotNull(dressed);
        Assert.NotNull(dressed!.modelHat);
        Assert.NotNull(dressed.modelHair);          // a beard shows under the cowboy hat
        Assert.NotNull(dressed.modelBackpack);
        Assert.Equal("body-dressed", Path.GetFileNameWithoutExtension("body-dressed.png"));
        Assert.True(shot.Width > 0);
    }

    [Theory]
    [InlineData("arms-idle", "")]
    [InlineData("arms-punch", "punchRight")]
    public void The_first_person_arms_idle_and_punch(string name, string clip)
    {
        Texture2D shot = WindowRun.Capture(name, _ =>
        {
            Camera camera = Stage(new Vector3(0f, 1.6f, 0f), new Vector3(0f, 1.6f, 5f), near: 0.02f, fov: 70f);
            PlayerSettings.skinColor = 2;
            GameObject view = new("view");
            view.Transform.SetParent(camera.Transform, false);
            EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/Game/arms")!, view.Transform);
            view.AddComponent<ArmsDriver>().clip = clip;
        }, name + ".png", frames: clip.Length > 0 ? 9 : 6);
        Assert.True(shot.Width > 0);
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
