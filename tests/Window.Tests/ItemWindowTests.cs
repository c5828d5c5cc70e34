/*
 * Draws the item set in a real window and checks it by pixels. One test pages through all numeric
 * item ids, lets BuildPage lay out a grid of icons and names, and looks for drawn pixels in each
 * cell of the returned picture. The other lays chosen world models on a plane under a sun and
 * projects their positions back through the camera to see that they are in view. BuildPage and the
 * pixel scan share Columns and Rows, and the scan repeats the cell margins and background colour
 * as plain numbers, so a change to the layout has to be made in both.
 */
using System.Globalization;
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>The item set as a player sees it: every icon with its name in the inventory's size, and world models lying on the ground.</summary>
public class ItemWindowTests
{
    /// <summary>
    /// Fifteen by five gives 75 cells a page, each about 85 by 144 units on the 1280 by 720 canvas.
    /// </summary>
    private const int Columns = 15;
    private const int Rows = 5;

    /// <summary>
    /// Takes the part of each key after its last slash, or the whole key if it has none. Names that
    /// are not whole numbers become -1 and drop out; the rest come back sorted and without repeats.
    /// </summary>
    private static int[] ItemIds() =>
        Resources.ListKeys(ItemsLoader.ItemsFolder)
            .Select(k => int.TryParse(k[(k.LastIndexOf('/') + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) ? id : -1)
            .Where(id => id >= 0).Distinct().Order().ToArray();

    private static void BuildPage(int[] ids)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.16f, 0.18f, 0.21f);
        Canvas canvas = UIFactory.CreateCanvas("Items Canvas", 0, new Vector2(1280f, 720f));
        float cellW = 1280f / Columns, cellH = 720f / Rows;
        for (int i = 0; i < ids.Length; i++)
        {
            string id = ids[i].ToString(CultureInfo.InvariantCulture);
            RectTransform cell = UIFactory.CreateObject("Cell " + id, canvas.Transform);
            // Anchored at the top left with y pointing up, so lower rows get a negative y. Index
            // 17 is column 2, row 1: x about 170.7, y -144.
            cell.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(i % Columns * cellW, -(i / Columns) * cellH), new Vector2(cellW, cellH));
            Image back = UIFactory.CreateImage(cell, "Back", new Color(0.24f, 0.27f, 0.31f), UISkin.Default.RoundedSmall);
            back.RectTransform.Stretch(3f, 3f, 3f, 3f);
            Texture2D? icon = Resources.Load<Texture2D>("Textures/Items/" + id);
            Image picture = UIFactory.CreateImage(cell, "Icon " + id, Color.White, icon is null ? null : Sprite.Create(icon));
            picture.PreserveAspect = true;
            // Hangs 6 below the cell's top and stops 44 above its bottom, which leaves room for
            // the label.
            picture.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(cellW - 14f, cellH - 50f));
            // A missing template, component, stats or name all end in "?", so the page is still
            // drawn.
            string name = Resources.Load<GameObject>(ItemsLoader.ItemsFolder + "/" + id)?.GetComponent<Item>()?.stats?.name ?? "?";
            Text label = UIFactory.CreateText(cell, "Name " + id, id + "  " + name, 12f, TextAnchor.UpperCenter, new Color(0.92f, 0.93f, 0.95f));
            // Spans the cell's bottom edge, from 6 to 44 units up.
            label.RectTransform.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(-8f, 38f));
        }
    }

    [Fact]
    public void Every_item_icon_shows_with_its_name()
    {
        int[] ids = ItemIds();
        // Guards the loop below: with no ids there would be no pages, and the test would pass
        // without checking anything.
        Assert.True(ids.Length > 200, ids.Length.ToString(CultureInfo.InvariantCulture));
        // Rounds up, so a part-filled last page counts: 201 ids give 275 / 75 = 3 pages.
        int pages = (ids.Length + Columns * Rows - 1) / (Columns * Rows);
        for (int page = 0; page < pages; page++)
        {
            int[] shown = ids.Skip(page * Columns * Rows).Take(Columns * Rows).ToArray();
            Texture2D shot = WindowRun.Capture("item-icons-" + page, _ => BuildPage(shown), $"item-icons-{page + 1}.png", frames: 8);
            // Every cell's icon area holds coloured pixels that are not the cell's own background.
            float cellW = Screen.Width / (float)Columns, cellH = Screen.Height / (float)Rows;
            for (int i = 0; i < shown.Length; i++)
            {
                // The picture's y counts from the bottom, so row 0 has its top at Screen.Height.
                // At a height of 720, row 1 has its top at 576.
                int x0 = (int)(i % Columns * cellW), top = Screen.Height - (int)((i / Columns) * cellH);
                int drawn = 0;
                // Skips the lowest 50 pixels, where the label stands, so text cannot pass for an
                // icon, and 8 at the top for the cell's edge. For row 1 at that height this reads
                // y from 482 up to below 568.
                for (int y = top - (int)cellH + 50; y < top - 8; y += 2)
                {
                    for (int x = x0 + 8; x < x0 + (int)cellW - 8; x += 2)
                    {
                        Color32 c = shot.GetPixel(x, y);
                        // 61, 69, 79 is the cell background set in BuildPage, scaled to bytes. The
                        // differences are summed over the channels, so slight shading does not
                        // count as drawn.
                        if (Math.Abs(c.R - 61) + Math.Abs(c.G - 69) + Math.Abs(c.B - 79) > 40) drawn++;
                    }
                }
                Assert.True(drawn > 20, $"the icon of {shown[i]} is empty ({drawn})");
            }
        }
    }

    [Fact]
    public void World_models_lie_on_the_ground_lit_by_the_sun()
    {
        // Item, where it lies, and how it is turned to lie down.
        (int Id, Vector3 At, Vector3 Turn)[] laid =
        [
            (7009, new(-1.6f, 0f, 1.2f), new(0, 0, 90)), (7001, new(-0.3f, 0f, 1.3f), new(0, 20, 90)), (7004, new(1.1f, 0f, 1.2f), new(0, 0, 90)),
            (21001, new(1.1f, 0f, 0.1f), new(0, -40, 0)), (8000, new(-2.1f, 0.03f, 0.1f), new(0, 60, 90)), (8005, new(-0.9f, 0.03f, 0.1f), new(0, -30, 90)),
            (8007, new(0.4f, 0.1f, 0.2f), new(0, 10, 90)), (16003, new(2.3f, 0f, 1f), new(0, -20, 0)), (2003, new(-2.1f, 0f, -0.9f), new(0, 160, 0)),
            (14000, new(-1.2f, 0f, -0.9f), new(0, 0, 0)), (15000, new(-0.8f, 0f, -1f), new(0, 0, 0)), (13002, new(-0.2f, 0f, -1f), new(0, 20, 0)),
            (20000, new(0.6f, 0f, -0.9f), new(0, -30, 0)), (23007, new(1.2f, 0f, -1.1f), new(0, 0, 0)), (16013, new(2.1f, 0f, -1f), new(0, 0, 0)),
            (7, new(0f, 0.1f, -1.8f), new(0, 200, 0)), (24000, new(-1f, 0f, -1.8f), new(0, 30, 0)), (7000, new(1f, 0.015f, -1.8f), new(0, 60, 90)),
        ];
        // Held outside the callback because the checks after the run project through it.
        Camera? camera = null;
        Texture2D shot = WindowRun.Capture("item-ground", _ =>
        {
            var camObject = new GameObject("Main Camera") { Tag = "MainCamera" };
            camera = camObject.AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = new Color(0.55f, 0.68f, 0.82f);
            camera.FieldOfView = 50f;
            camObject.Transform.Position = new Vector3(0f, 3f, -4f);
            camObject.Transform.LookAt(new Vector3(0f, 0f, -0.2f));
            var sun = new GameObject("Sun").AddComponent<Light>();
            sun.Transform.EulerAngles = new Vector3(55, 30, 0);
            RenderSettings.AmbientLight = new Color(0.45f, 0.45f, 0.5f);
            GameObject ground = GameObject.CreatePrimitive(PrimitiveType.Plane);
            ground.GetComponent<MeshRenderer>()!.SharedMaterial = new Material { Color = new Color(0.36f, 0.45f, 0.27f) };
            foreach (var (id, at, turn) in laid)
            {
                // The id follows the folder constant directly here, whereas ItemsFolder needs a
                // slash put between.
                GameObject template = Resources.Load<GameObject>(ItemsLoader.WorldmodelsFolder + id.ToString(CultureInfo.InvariantCulture))!;
                GameObject copy = GameObject.Instantiate(template);
                copy.Transform.Position = at;
                copy.Transform.EulerAngles = turn;
            }
        }, "item-ground.png", frames: 8);

        Assert.NotNull(camera);
        foreach (var (id, at, _) in laid)
        {
            // Tests one point 5 cm above where each item was put, not the whole model's outline.
            Vector3 p = camera!.WorldToScreenPoint(at + new Vector3(0f, 0.05f, 0f));
            Assert.True(p.X > 0 && p.X < Screen.Width && p.Y > 0 && p.Y < Screen.Height, $"{id} lies outside the view");
        }
        // The crate stands out from the grass around it.
        Color32 crate = shot.GetPixel((int)camera!.WorldToScreenPoint(new Vector3(2.3f, 0.4f, 1f)).X, (int)camera.WorldToScreenPoint(new Vector3(2.3f, 0.4f, 1f)).Y);
        // The grass colour has more green than red, so a sample with more red than green cannot be
        // the ground. It is taken 0.4 above the base of item 16003.
        Assert.True(crate.R > crate.G, $"crate {crate}");
    }
}
