/*
 * Tests loading by path through Resources: textures, sprites, texts, object templates from JSON or
 * code, and scenes. Each test writes its files into a ContentFolder, loads them by a path without
 * extension and inspects the objects that come back. CallRecorder collects lifecycle calls across
 * the process, which lets tests tell building a template, which runs none, from instantiating it
 * or stepping a scene. Bad input should cost as little as possible: a warning or error in the log,
 * and null only where nothing can be built.
 */
using System.Numerics;
using Corvanth.Engine.Tests.Scene;

namespace Corvanth.Engine.Tests.Assets;

public class ResourcesTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the content root is already switched
    /// when the host is built.
    /// </summary>
    private readonly ContentFolder content = new();

    public ResourcesTests()
    {
        _ = new HeadlessHost();
        // The recorder is static, so calls left by an earlier test would otherwise show up in this
        // one's Joined text.
        CallRecorder.Clear();
    }

    public void Dispose() => content.Dispose();

    private static byte[] Png(int w, int h, Color32 color)
    {
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) t.SetPixel(x, y, color);
        // A plain image looks the same upside down; one odd pixel in a corner gives a flip away.
        t.SetPixel(0, 0, new Color32(1, 2, 3, 255)); // bottom-left marker
        return t.EncodeToPNG();
    }

    [Fact]
    public void Textures_load_by_path_without_extension_in_any_letter_case_and_keep_their_orientation()
    {
        content.Write("Textures/Items/7.png", Png(4, 2, new Color32(200, 10, 10, 255)));
        Texture2D? t = Resources.Load<Texture2D>("textures/ITEMS/7");
        Assert.NotNull(t);
        Assert.Equal((4, 2), (t.Width, t.Height));
        // PNG stores its top row first. Without a flip on loading, the marker would turn up at (0,
        // 1) in this image two pixels high, and (0, 0) would hold the fill colour.
        Assert.Equal(new Color32(1, 2, 3, 255), t.GetPixel(0, 0));
        // Paths that differ only in letter case must share one cached texture, not load a second
        // copy.
        Assert.Same(t, Resources.Load<Texture2D>("Textures/Items/7"));
        Assert.NotNull(Resources.Load<Sprite>("Textures/Items/7"));
        Assert.Null(Resources.Load<Texture2D>("Textures/Items/8"));
    }

    [Fact]
    public void A_damaged_image_loads_as_missing_with_a_warning()
    {
        using var capture = new LogCapture();
        content.Write("Textures/bad.png", [1, 2, 3, 4, 5]);
        Assert.Null(Resources.Load<Texture2D>("Textures/bad"));
        Assert.True(capture.Contains("bad", LogLevel.Warning));
    }

    [Fact]
    public void Load_all_walks_a_folder_and_its_subfolders_in_path_order()
    {
        // Written as b before a, so the expected order can't come from the order of creation. The
        // file under "other" must stay out of the result.
        content.Write("texts/b.txt", "B");
        content.Write("texts/a.txt", "A");
        content.Write("texts/sub/c.txt", "C");
        content.Write("other/d.txt", "D");
        string[] texts = Resources.LoadAll<TextAsset>("texts").Select(t => t.Text).ToArray();
        Assert.Equal(["A", "B", "C"], texts);
    }

    [Fact]
    public void A_template_file_builds_components_fields_references_and_assets()
    {
        content.Write("Textures/icon.png", Png(2, 2, new Color32(0, 0, 255, 255)));
        // Component types may be given by full name, as for Linker, or by short name, as for
        // Probe. A "$ref" names an object by its path from the template's root, and the field's
        // type decides whether it becomes a GameObject or a Transform. References also work inside
        // lists and nested data.
        content.Write("Prefabs/Thing.template.json", """
            {
              "name": "Thing",
              "layer": "Item",
              "tag": "Loot",
              "components": [
                { "type": "Corvanth.Engine.Tests.Scene.Linker", "fields": {
                    "Number": 42, "Text": "hello", "hidden": 5,
                    "Target": { "$ref": "Body/Head" },
                    "TargetTransform": { "$ref": "Body" },
                    "Many": [ { "$ref": "" }, { "$ref": "Body" } ],
                    "Data": { "Value": 3, "Reference": { "$ref": "Body/Head" }, "Numbers": [4, 5] }
                } },
                { "type": "Probe", "enabled": false }
              ],
              "children": [
                { "name": "Body", "transform": { "position": [0, 1, 0], "rotation": [0, 90, 0], "scale": [2, 2, 2] },
                  "children": [ { "name": "Head", "active": false } ] }
              ]
            }
            """);
        GameObject? template = Resources.Load<GameObject>("prefabs/thing");
        Assert.NotNull(template);
        // A template is only a pattern: loading it creates the components but runs none of their
        // lifecycle methods.
        Assert.False(template.IsLive);
        Assert.Empty(CallRecorder.Calls);

        GameObject copy = EngineObject.Instantiate(template);
        var linker = copy.GetComponent<Linker>()!;
        Transform body = copy.Transform.Find("Body")!;
        Assert.Equal((42, "hello", 5), (linker.Number, linker.Text, linker.Hidden));
        // References must point into the copy. Had they been copied as they were, they would still
        // lead to the template's own Body and Head.
        Assert.Same(body.Find("Head")!.GameObject, linker.Target);
        Assert.Same(body, linker.TargetTransform);
        Assert.Equal<GameObject>([copy, body.GameObject], linker.Many);
        Assert.Equal(3, linker.Data.Value);
        Assert.Same(linker.Target, linker.Data.Reference);
        Assert.Equal(Layers.NameToLayer("Item"), copy.Layer);
        Assert.Equal("Loot", copy.Tag);
        Assert.False(copy.GetComponent<Probe>()!.Enabled);
        Assert.Equal(new Vector3(0, 1, 0), body.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), body.LocalScale);
        Assert.False(linker.Target!.ActiveSelf);
        // Awake runs although Probe is disabled, but OnEnable doesn't, and Start is absent because
        // no step has been run.
        Assert.Equal("Awake:Thing(Clone)", CallRecorder.Joined);
    }

    /// <summary>Fields of the plain shapes templates are full of.</summary>
    public sealed class Shapes : Component
    {
        public float Speed;
        public double Weight;
        public int Count;
        public bool Loud;
        public string Label = "";
        public CameraClearFlags Clear;
        public Vector2 Size;
        public Vector3 Offset;
        public Vector4 Tiling;
        public Quaternion Turn;
        public Color Tint;
        public Color32 Paint;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Plain_field_shapes_read_the_same_whether_the_file_was_parsed_ahead_or_not(bool ahead)
    {
        // Shows the accepted spellings. Enum names ignore letter case, and a vector may be an
        // array or an object with named parts. Three rotation numbers are Euler angles in degrees,
        // while x, y, z and w give a quaternion. In "#FF000080" the last pair is alpha, 0x80 =
        // 128, hence 128/255 below. A scale of two numbers leaves z at 0.
        content.Write("Prefabs/Shaped/Plain.template.json", """
            { "name": "Plain", "components": [ { "type": "Shapes", "fields": {
                "Speed": 3, "Weight": 2.5, "Count": 7, "Loud": true, "Label": "crate", "Clear": "solidcolor",
                "Size": [1, 2], "Offset": { "x": 1, "y": 2, "z": 3 }, "Tiling": [1, 2, 3, 4], "Turn": [0, 90, 0],
                "Tint": "#FF000080", "Paint": [255, 128, 0, 255] } } ],
              "transform": { "position": [1, 2, 3], "rotation": { "x": 0, "y": 0, "z": 0, "w": 1 }, "scale": [2, 2] } }
            """);
        content.Write("Prefabs/Shaped/Broken.template.json", "{ \"name\": ");
        using var capture = new LogCapture();
        // The folder also holds the broken file, so prefetching must get past it without throwing,
        // and the later Load must still log the error and give null.
        if (ahead) await Resources.PrefetchTemplates("Prefabs/Shaped");

        GameObject template = Resources.Load<GameObject>("Prefabs/Shaped/Plain")!;
        Shapes s = template.GetComponent<Shapes>()!;
        Assert.Equal((3f, 2.5, 7, true, "crate", CameraClearFlags.SolidColor), (s.Speed, s.Weight, s.Count, s.Loud, s.Label, s.Clear));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (s.Size, s.Offset, s.Tiling));
        // For unit quaternions a dot product near 1 means nearly the same rotation, which allows
        // for rounding in the Euler conversion.
        Assert.True(Quaternion.Dot(Quaternions.Euler(0, 90, 0), s.Turn) > 0.9999f);
        Assert.Equal(new Color(1f, 0f, 0f, 128f / 255f), s.Tint);
        Assert.Equal(new Color32(255, 128, 0, 255), s.Paint);
        Assert.Equal((new Vector3(1, 2, 3), Quaternion.Identity, new Vector3(2, 2, 0)), (template.Transform.LocalPosition, template.Transform.LocalRotation, template.Transform.LocalScale));
        Assert.Null(Resources.Load<GameObject>("Prefabs/Shaped/Broken"));
        Assert.True(capture.Contains("not valid JSON", LogLevel.Error));
    }

    [Fact]
    public void A_template_with_unknown_types_and_fields_still_loads_with_warnings()
    {
        using var capture = new LogCapture();
        content.Write("Prefabs/Odd.template.json", """
            { "name": "Odd", "components": [ { "type": "NoSuchComponent" },
              { "type": "Linker", "fields": { "Number": "not a number", "Missing": 1, "Text": "kept" } } ] }
            """);
        GameObject? template = Resources.Load<GameObject>("Prefabs/Odd");
        Assert.NotNull(template);
        // Damage stays local: the unknown component is dropped with an error and the two bad
        // fields with warnings, yet "Text", which comes after them, is still set.
        Assert.Equal("kept", template.GetComponent<Linker>()!.Text);
        Assert.True(capture.Contains("NoSuchComponent", LogLevel.Error));
        Assert.True(capture.Contains("Missing", LogLevel.Warning));
        Assert.True(capture.Contains("Number", LogLevel.Warning));
    }

    [Fact]
    public void Broken_template_json_is_logged_and_reads_as_missing()
    {
        using var capture = new LogCapture();
        // The JSON stops before its first value, so there is no object to build even in part,
        // unlike a template with merely unknown names.
        content.Write("Prefabs/Broken.template.json", "{ \"name\": ");
        Assert.Null(Resources.Load<GameObject>("Prefabs/Broken"));
        Assert.True(capture.Contains("not valid JSON", LogLevel.Error));
    }

    [Fact]
    public void Templates_registered_in_code_load_like_files()
    {
        var made = GameObject.CreateTemplate("Coded");
        made.AddComponent<Linker>().Number = 9;
        Resources.RegisterTemplate("UI/Coded", made);
        // Counts runs of the factory. It must run on the first load only, with its result kept for
        // the second, even though that one spells the path in other letter case.
        int built = 0;
        Resources.RegisterTemplate("UI/Lazy", () =>
        {
            built++;
            return GameObject.CreateTemplate("Lazy");
        });
        // Asking for a component type at a template's path gives the component on that template.
        Assert.Equal(9, Resources.Load<Linker>("ui/coded")!.Number);
        Assert.NotNull(Resources.Load<GameObject>("ui/lazy"));
        Assert.NotNull(Resources.Load<GameObject>("UI/Lazy"));
        Assert.Equal(1, built);
        // Templates registered in code belong to their folder too, though no file for them exists
        // on disk.
        Assert.Equal(["Coded", "Lazy"], Resources.LoadAll<GameObject>("UI").Select(g => g.Name).ToArray());
    }

    [Fact]
    public void A_scene_file_loads_by_name()
    {
        content.Write("scenes/demo.scene.json", """
            { "objects": [ { "name": "Cam", "tag": "MainCamera", "components": [ { "type": "Camera", "fields": { "FieldOfView": 75 } } ] },
                           { "name": "Thing", "components": [ { "type": "Probe" } ] } ] }
            """);
        var host = new HeadlessHost();
        // The bare name "demo" finds "scenes/demo.scene.json" in the content folder.
        host.LoadScene("demo");
        host.Step();
        Assert.Equal(75f, Camera.Main!.FieldOfView);
        // One step takes a new object from Awake through LateUpdate, in this order. Scene objects
        // keep their written names, without the "(Clone)" that instantiating adds, and the camera
        // object records nothing.
        Assert.Equal("Awake:Thing OnEnable:Thing Start:Thing Update:Thing LateUpdate:Thing", CallRecorder.Joined);
    }
}
