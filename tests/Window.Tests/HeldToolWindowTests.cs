/*
 * Stages a held item in front of a first-person camera, captures the window and judges the picture
 * by counting pixels of telling colours. Each test hands WindowRun.Capture a callback that loads
 * the items, sets the light and calls Holding; HoldDriver then puts the view model into the hand
 * and runs the test's own ready action on it. The item database and the level's values are static,
 * so LoadItems starts from a cleared database and the map test resets the level when it ends.
 */
using System.Collections;
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>
/// The hand-held map open on the level's picture with the player's marker, a switched-on flashlight
/// lighting a wall at night, and the building plan showing a chosen piece's recipe on its paper.
/// </summary>
public class HeldToolWindowTests
{
    /// <summary>
    /// The first three are taken in hand; WoodenWall only lends its name and recipe to the plan's
    /// sheet.
    /// </summary>
    private const int Map = 28000, Torchlight = 8001, Plan = 21050, WoodenWall = 17001;

    /// <summary>
    /// Runs the loader's coroutine to its end within this call, so a test can look items up on the
    /// very next line.
    /// </summary>
    private static void LoadItems()
    {
        ItemsLoader.database.Clear();
        var loader = new GameObject("items").AddComponent<ItemsLoader>();
        var stack = new Stack<IEnumerator>();
        stack.Push(loader.Load());
        // The stack stands in for the engine's scheduler: a yielded IEnumerator is pushed and run
        // to its end before its parent goes on, and other yielded values are passed over without
        // waiting. Looking only at the outer routine would skip the nested loads.
        while (stack.Count > 0)
        {
            if (!stack.Peek().MoveNext()) stack.Pop();
            else if (stack.Peek().Current is IEnumerator inner) stack.Push(inner);
        }
    }

    /// <summary>The first-person eye with the generated arms; the item's view model goes into the right hand once they woke, posed as the hands take it.</summary>
    private static void Holding(int id, Color background, Action<GameObject> ready)
    {
        var eye = new GameObject("Main Camera") { Tag = "MainCamera" };
        Camera camera = eye.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = background;
        // The item is held close to the eye, so the near plane must be closer still or it would be
        // cut away.
        camera.NearClipPlane = 0.02f;
        camera.FieldOfView = 70f;
        // Eye and target share the height 1.6, so the view is level along +Z, towards where the
        // flashlight test puts its wall.
        eye.Transform.Position = new Vector3(0f, 1.6f, 0f);
        eye.Transform.LookAt(new Vector3(0f, 1.6f, 5f));
        PlayerSettings.skinColor = 2;
        GameObject view = new("view");
        view.Transform.SetParent(camera.Transform, false);
        EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/Game/arms")!, view.Transform);
        // The fields are filled only after AddComponent returns, which is why HoldDriver does its
        // work in Start and not in Awake.
        HoldDriver driver = view.AddComponent<HoldDriver>();
        (driver.id, driver.ready) = (id, ready);
    }

    private sealed class HoldDriver : Behaviour
    {
        public int id;
        public Action<GameObject>? ready;

        protected override void Start()
        {
            // Viewmodel.model is read right after this call, so the arms must be worn first.
            Viewmodel.wear();
            Animfancy arms = Viewmodel.model!;
            ItemData item = ItemsLoader.GetItem(id)!;
            // The clips go in under their data names before the pose is asked for, since "equip"
            // is looked up by name; an item without a clip of that name could not be posed here.
            foreach (AnimationData clip in item.useableData!.animations) arms.AddClip(clip, clip.dataName);
            // The arms hold the item as its equip clip leaves them.
            arms.PlayLastFrame("equip", 0f);
            GameObject held = Instantiate(item.viewmodel!);
            held.SetActive(true);
            // False keeps the item's own local offset relative to the hand bone; keeping its world
            // place instead would leave it away from the hand.
            held.Transform.SetParent(arms.Transform.Find("skeleton")!.Find("rightLower")!.Find("rightHand"), false);
            // Runs last, so the action finds the item active and already in the hand.
            ready?.Invoke(held);
        }
    }

    /// <summary>A level's overhead picture: meadow, a river, a road and a village, drawn for the test level.</summary>
    private static void WritePicture(string file)
    {
        const int side = 256;
        var rgba = new byte[side * side * 4];
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
            {
                (byte r, byte g, byte b) = (86, 128, 62);
                // The first match wins, so the river covers the road and the road covers the
                // houses. The river is 13 pixels wide and its centre swings between x 102 and 138;
                // at y 0 it fills x 114 to 126. Houses are 12-pixel checks: (180, 60) gives 15 + 5
                // = 20, even, so a roof, while (180, 48) gives 19 and stays meadow.
                if (MathF.Abs(x - 120 - 18f * MathF.Sin(y / 30f)) < 7) (r, g, b) = (52, 92, 150);
                else if (Math.Abs(y - 170) < 3 || Math.Abs(x - 190) < 3) (r, g, b) = (120, 118, 112);
                else if (x > 170 && x < 230 && y > 40 && y < 100 && (x / 12 + y / 12) % 2 == 0) (r, g, b) = (150, 98, 70);
                // Four bytes a pixel, rows from the top: (1, 1) starts at (256 + 1) * 4 = 1028.
                int o = (y * side + x) * 4;
                (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]) = (r, g, b, 255);
            }
        }
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, Texture2D.FromTopDownRgba(rgba, side, side).EncodeToPNG());
    }

    [Fact]
    public void The_map_in_hand_shows_the_levels_picture_with_the_players_marker()
    {
        // A new name for each run keeps this level apart from others, which matters because the
        // picture's folder is deleted at the end.
        var info = new LevelInfo { name = "ChartWindow" + Guid.NewGuid().ToString("N") };
        string picture = info.Path + Level.MAP_PICTURE;
        System.Reflection.PropertyInfo infoProperty = typeof(Level).GetProperty(nameof(Level.Info))!;
        string? scene = Level.currentSceneName;
        try
        {
            // The file has to be on disk before the map in the window looks for it.
            WritePicture(picture);
            Texture2D shot = WindowRun.Capture("chart-open", built =>
            {
                LoadItems();
                Level.currentSceneName = "game";
                infoProperty.SetValue(null, info);
                new GameObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50f, 20f, 0f);
                Holding(Map, new Color(0.55f, 0.66f, 0.78f), held =>
                    held.Transform.Find("model")!.Find("player")!.LocalPosition = Chart.MarkerPosition(new Vector3(40f, 0f, -60f)));
            }, "chart-open.png", frames: 6);

            // The river's blue and the marker's red both show on the sheet.
            static bool Blue(Color32 c) => c.B > 110 && c.R < 70 && c.G < 110;
            // The houses (150, 98, 70) fail on green, so they are not taken for the marker.
            static bool Red(Color32 c) => c.R > 140 && c.G < 70 && c.B < 70;
            // The river's (52, 92, 150) passes Blue, while the sky behind, about (140, 168, 199),
            // has too much red; only the sheet can supply these pixels in number.
            Assert.True(Count(shot, Blue) > 150, "no river of the level's picture on the sheet");
            Assert.True(Count(shot, Red) > 10, "no marker on the sheet");
        }
        finally
        {
            // These statics outlive the test, so they are reset even when the capture or an
            // assertion throws.
            infoProperty.SetValue(null, null);
            Level.currentSceneName = scene;
            if (File.Exists(picture)) Directory.Delete(Path.GetDirectoryName(picture)!, true);
        }
    }

    [Fact]
    public void A_switched_on_flashlight_lights_a_wall_at_night()
    {
        Texture2D shot = WindowRun.Capture("flashlight-night", built =>
        {
            LoadItems();
            // Ambient light and moon are kept so weak that the bright pixels counted below must
            // come from the flashlight.
            RenderSettings.AmbientLight = new Color(0.02f, 0.02f, 0.04f);
            var moon = new GameObject("Moon").AddComponent<Light>();
            moon.Intensity = 0.03f;
            moon.Transform.EulerAngles = new Vector3(60f, 30f, 0f);
            GameObject wall = GameObject.CreatePrimitive(PrimitiveType.Cube);
            // Centred at 1.5 and 3 high, the wall stands on the ground at y 0, its near face 3.9
            // in front of the eye.
            wall.Transform.Position = new Vector3(0f, 1.5f, 4f);
            wall.Transform.LocalScale = new Vector3(8f, 3f, 0.2f);
            wall.GetComponent<MeshRenderer>()!.SharedMaterial = new Material { Color = new Color(0.75f, 0.72f, 0.66f) };
            GameObject ground = GameObject.CreatePrimitive(PrimitiveType.Plane);
            ground.Transform.LocalScale = new Vector3(3f, 1f, 3f);
            ground.GetComponent<MeshRenderer>()!.SharedMaterial = new Material { Color = new Color(0.3f, 0.34f, 0.26f) };
            // The torch's state is "b": its lights on, as the holder's sync switches them.
            Holding(Torchlight, new Color(0.01f, 0.01f, 0.03f), held =>
            {
                // True also reaches lights on inactive children, which the search would otherwise
                // leave out.
                foreach (Light light in held.GetComponentsInChildren<Light>(true)) light.Enabled = true;
            });
        }, "flashlight-night.png", frames: 6);

        static bool Lit(Color32 c) => c.R > 90 && c.G > 85;
        Assert.True(Count(shot, Lit) > 3000, "no pool of light on the wall");
    }

    [Fact]
    public void The_building_plan_in_hand_shows_the_chosen_pieces_recipe_with_what_is_lacking_in_red()
    {
        Texture2D shot = WindowRun.Capture("plan-recipe", built =>
        {
            LoadItems();
            new GameObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50f, 20f, 0f);
            // The bag holds the wall's planks but neither its nails nor the hammer.
            Blueprint recipe = ItemsLoader.GetItem(WoodenWall)!.worldmodel!.GetComponent<Building>()!.data!.blueprint;
            Inventory bag = new GameObject("bag").AddComponent<Inventory>();
            (bag.items, bag.width, bag.height) = (new ClientItem[1, 1], 1, 1);
            // One cell with exactly the first ingredient's amount: that line counts as met and the
            // others as lacking, so both colours appear on the sheet.
            bag.items[0, 0] = new ClientItem(recipe.id_0, recipe.amount_0, "");
            string text = Builder.RecipeText(recipe, bag);
            // Checked before anything is drawn, so a wrong text is told apart from a sheet that
            // fails to show it.
            Assert.Contains("<color=red>", text, StringComparison.Ordinal);
            Holding(Plan, new Color(0.55f, 0.66f, 0.78f), held =>
                held.Transform.Find("model")!.Find("canvas")!.Find("panel")!.GameObject.GetComponent<PlanSheet>()!.Show(ItemName.getName(WoodenWall), text));
        }, "plan-recipe.png", frames: 6);

        // Dark ink for the name and the planks, red for the rest, on the paper.
        static bool Ink(Color32 c) => c.B > c.R + 15 && c.R < 90 && c.G < 100;
        static bool Red(Color32 c) => c.R > 140 && c.G < 80 && c.B < 80;
        // The sky's red of about 140 is over Ink's limit of 90, so the background does not count
        // as writing.
        Assert.True(Count(shot, Ink) > 400, "no dark writing on the plan");
        Assert.True(Count(shot, Red) > 150, "nothing lacking written in red");
    }

    /// <summary>
    /// Scans the whole picture and not just the item, so each colour test must also reject the
    /// background, the arms and the scenery.
    /// </summary>
    private static int Count(Texture2D shot, Func<Color32, bool> test)
    {
        int n = 0;
        for (int y = 0; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
                if (test(shot.GetPixel(x, y))) n++;
        return n;
    }
}
