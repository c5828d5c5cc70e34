using System.Collections;
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>The first-person arms mid-swing with the fire axe, the axe's clips and model as the hands take it.</summary>
public class MeleeWindowTests
{
    private const int Axe = 8000;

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

    [Fact]
    public void The_arms_swing_the_axe_down_across_the_view()
    {
        Texture2D shot = WindowRun.Capture("arms-axe-swing", _ =>
        {
            LoadItems();
            new GameObject("updates").AddComponent<UpdateManager>();
            var eye = new GameObject("Main Camera") { Tag = "MainCamera" };
            Camera camera = eye.AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = new Color(0.55f, 0.66f, 0.78f);
            camera.NearClipPlane = 0.02f;
            camera.FieldOfView = 70f;
            eye.Transform.Position = new Vector3(0f, 1.6f, 0f);
            eye.Transform.LookAt(new Vector3(0f, 1.6f, 5f));
            new GameObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(45f, 25f, 0f);
            GameObject ground = GameObject.CreatePrimitive(PrimitiveType.Plane);
            ground.Transform.LocalScale = new Vector3(3f, 1f, 3f);
            ground.GetComponent<MeshRenderer>()!.SharedMaterial = new Material { Color = new Color(0.36f, 0.42f, 0.3f) };
            PlayerSettings.skinColor = 2;
            GameObject view = new("view");
            view.Transform.SetParent(camera.Transform, false);
            EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/Game/arms")!, view.Transform);
            view.AddComponent<SwingDriver>();
        }, "arms-axe-swing.png", frames: 9);

        // The red head of the axe has come down to the middle of the view at the strike, none of it left high above.
        static bool Red(Color32 c) => c.R > 120 && c.G < 70 && c.B < 70;
        Assert.True(Count(shot, 520, 760, 260, 380, Red) > 400, "no axe head in the middle of the view");
        Assert.True(Count(shot, 0, 1280, 420, 720, Red) < 50, "the axe still stands up");
        // Both forearms come up from the bottom, the right one holding the handle.
        Assert.True(Count(shot, 200, 500, 0, 200, c => c.R > 120 && c.R > c.G && c.G > c.B) > 5000, "no left arm");
        Assert.True(Count(shot, 620, 900, 0, 200, c => c.R > 120 && c.R >= c.G && c.G >= c.B) > 5000, "no right arm");
    }

    /// <summary>Pixels in the rectangle (screen pixels, y from the bottom) that pass the test.</summary>
    private static int Count(Texture2D shot, int x0, int x1, int y0, int y1, Func<Color32, bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (test(shot.GetPixel(x, y))) n++;
        return n;
    }

    /// <summary>Once the arms have woken: the axe in the right hand with its clips, held at the strong swing's strike.</summary>
    private sealed class SwingDriver : Behaviour
    {
        protected override void Start()
        {
            Viewmodel.wear();
            Animfancy arms = Viewmodel.model!;
            ItemData axe = ItemsLoader.GetItem(Axe)!;
            foreach (AnimationData clip in axe.useableData!.animations) arms.AddClip(clip, clip.dataName);
            GameObject held = Instantiate(axe.viewmodel!);
            held.SetActive(true);
            held.Transform.SetParent(arms.Transform.Find("skeleton")!.Find("rightLower")!.Find("rightHand"), false);
            Viewmodel.play("swingStrong");
        }

        // Mid-swing whatever the window's frame times: between the wind-up and the strike.
        protected override void LateUpdate() =>
            Viewmodel.model!.GetAnimation("swingStrong")!.SampleAnimation(Viewmodel.model.GameObject, 0.55f);
    }
}
