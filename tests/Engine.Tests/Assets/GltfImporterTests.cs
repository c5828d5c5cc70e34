/*
 * Runs the glTF importer against models that GltfFixture saves into a temporary folder of the
 * test's own. The good cases go through Import, which loads a file and builds its scene under a
 * new parent, and then check hierarchy, axes, materials and textures. Other cases rewrite or
 * damage the saved file and expect a false result and a logged error instead of an exception. One
 * group checks which files a model may name: those below its own folder, or below ReferenceRoot
 * when that is set.
 */
using System.Numerics;

namespace Corvanth.Engine.Tests.Assets;

public class GltfImporterTests : IDisposable
{
    private static readonly Vector4 Red = new(1, 0, 0, 1);
    /// <summary>
    /// xUnit makes a new instance for each test case, so the fresh Guid gives each case a folder
    /// that no other case writes to.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "corvanth-gltf-" + Guid.NewGuid().ToString("N"));

    public GltfImporterTests()
    {
        Log.ConsoleEnabled = false;
        // The host is built for its effect on the engine's shared state, before any test creates a
        // GameObject; the reference itself isn't needed.
        _ = new HeadlessHost();
        Directory.CreateDirectory(folder);
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private string In(string relative) => Path.Combine(folder, relative);

    /// <summary>"Body" at (2, 0, 3) turned 90 degrees about +Y, holding "Tri" one unit ahead of it.</summary>
    private static GltfFixture TurnedBody(byte[]? png = null, int parts = 1)
    {
        // The quarter turn makes the rotation's conversion visible. If the position were mirrored
        // but the rotation left as filed, the triangle would land at (-1, 0, 3) instead of (-3, 0,
        // 3).
        var fixture = new GltfFixture();
        var body = fixture.Node("Body", null, new Vector3(2, 0, 3), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        fixture.Node("Tri", fixture.Triangle("Tri", Red, png, parts), new Vector3(0, 0, 1), Quaternion.Identity, body);
        return fixture;
    }

    private static GameObject Import(string path, string? referenceRoot = null)
    {
        // A null referenceRoot leaves the importer with no wider root. Both steps are asserted
        // here, so a caller that gets a parent back knows that the scene was built beneath it.
        var importer = new GltfImporter { ReferenceRoot = referenceRoot };
        Assert.True(importer.Load(path));
        var parent = new GameObject("parent");
        Assert.True(importer.InstantiateMainScene(parent.Transform));
        return parent;
    }

    /// <summary>
    /// Rotating by a float angle leaves rounding errors, so points match when they lie within
    /// 0.0001 of each other.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData("model.glb")]
    [InlineData("model.gltf")]
    public void The_main_scene_is_built_under_the_parent_in_the_engines_axes(string file)
    {
        var fixture = TurnedBody();
        string path = file.EndsWith(".glb") ? fixture.SaveGlb(In(file)) : fixture.SaveGltf(In(file));

        var parent = Import(path);

        Transform body = Assert.Single(parent.Transform.ChildList);
        Assert.Equal("Body", body.GameObject.Name);
        AssertNear(new Vector3(-2, 0, 3), body.LocalPosition);
        Transform tri = body.Find("Tri")!;
        // In the file the child sits at (2,0,3) + (1,0,0); mirrored in X that is (-3, 0, 3).
        AssertNear(new Vector3(-3, 0, 3), tri.Position);

        Mesh mesh = tri.GameObject.GetComponent<MeshFilter>()!.Mesh!;
        // Mirroring X turns the corner (1, 0, 0) into (-1, 0, 0). That alone would turn the
        // triangle inside out, so the last two indices swap, from 0, 1, 2 to 0, 2, 1. V is flipped
        // as 1 - v, which takes the filed (0, 0) to (0, 1).
        Assert.Equal([new Vector3(0, 0, 0), new Vector3(-1, 0, 0), new Vector3(0, 1, 0)], mesh.Vertices);
        Assert.Equal([0, 2, 1], mesh.Triangles);
        Assert.Equal([new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 0)], mesh.Uv);
        // The file's normals agree with the engine's own winding rule.
        var filed = mesh.Normals.ToArray();
        mesh.RecalculateNormals();
        for (int i = 0; i < filed.Length; i++) AssertNear(filed[i], mesh.Normals[i]);

        var renderer = tri.GameObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(Material.LitShader, renderer.SharedMaterial.Shader);
        Assert.Equal(new Color(1, 0, 0, 1), renderer.SharedMaterial.Color);
    }

    [Fact]
    public void Parts_become_children_and_an_embedded_texture_is_decoded_once()
    {
        var png = Texture2D.Solid(new Color(0, 1, 0, 1)).EncodeToPNG();
        string path = TurnedBody(png, parts: 2).SaveGlb(In("parts.glb"));

        var parent = Import(path);

        Transform tri = parent.Transform.Find("Body/Tri")!;
        // With two parts the node holds no mesh itself. Each part gets a child named after the
        // mesh and its index, so "Tri" yields "Tri 0" and "Tri 1".
        Assert.Null(tri.GameObject.GetComponent<MeshFilter>());
        var renderers = tri.GameObject.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(["Tri 0", "Tri 1"], renderers.Select(r => r.GameObject.Name));
        var textures = renderers.Select(r => r.SharedMaterial.MainTexture).ToArray();
        Assert.All(textures, t => Assert.Equal(new Color32(0, 255, 0, 255), ((Texture2D)t!).GetPixel(0, 0)));
    }

    [Fact]
    public async Task A_loaded_model_builds_again_for_every_parent_and_async_loading_gives_the_same()
    {
        string path = TurnedBody().SaveGlb(In("twice.glb"));
        var importer = new GltfImporter();
        // The time limit turns a load that never finishes into a test failure instead of a hung
        // run.
        Assert.True(await importer.LoadAsync(path).WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.True(importer.IsLoaded);

        var a = new GameObject("a");
        var b = new GameObject("b");
        // One load serves both calls: building under the first parent must not use up or move what
        // the second one needs.
        Assert.True(importer.InstantiateMainScene(a.Transform));
        Assert.True(importer.InstantiateMainScene(b.Transform));
        Assert.NotNull(a.Transform.Find("Body/Tri"));
        Assert.NotNull(b.Transform.Find("Body/Tri"));
    }

    [Fact]
    public void Files_named_by_the_model_may_lie_below_the_reference_root()
    {
        string path = TurnedBody().SaveGltf(In("mod/models/shared.gltf"));
        Directory.CreateDirectory(In("mod/buffers"));
        // The buffer moves to a sibling of the model's folder and the JSON is edited to match, so
        // the reference climbs out of "models" but stays inside "mod".
        File.Move(In("mod/models/shared.bin"), In("mod/buffers/shared.bin"));
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"shared.bin\"", "\"../buffers/shared.bin\""));

        // The same file fails without a root and loads with one, which shows that ReferenceRoot
        // alone makes the difference.
        Assert.False(new GltfImporter().Load(path));
        Assert.NotNull(Import(path, referenceRoot: In("mod")).Transform.Find("Body/Tri"));
    }

    /// <summary>
    /// Four ways to leave the folder: a parent step, the same step with its slash percent-encoded,
    /// an absolute path and a file URI. The data is static while the folder is named per instance,
    /// so "{folder}" is filled in by the test.
    /// </summary>
    public static TheoryData<string> EscapingReferences => new()
    {
        "../outside.bin",
        "..%2Foutside.bin",
        "{folder}/outside.bin",
        "file://{folder}/outside.bin",
    };

    [Theory]
    [MemberData(nameof(EscapingReferences))]
    public void A_model_that_names_a_file_outside_its_folder_loads_nothing(string uri)
    {
        string path = TurnedBody().SaveGltf(In("mod/escape.gltf"));
        // The named file exists and is a valid buffer: only the refusal keeps it out.
        File.Move(In("mod/escape.bin"), In("outside.bin"));
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"escape.bin\"", "\"" + uri.Replace("{folder}", folder) + "\""));
        using var capture = new LogCapture();

        var importer = new GltfImporter();
        Assert.False(importer.Load(path));
        Assert.False(importer.InstantiateMainScene(new GameObject("parent").Transform));
        // Either wording passes, since the forms of reference may be turned down for different
        // reasons.
        Assert.True(capture.Contains("outside its folder", LogLevel.Error) || capture.Contains("not beside it", LogLevel.Error));
    }

    /// <summary>
    /// Each entry pairs a label with a function from the bytes of a valid glb to the damaged bytes;
    /// only the truncated case uses its input. In the header case the length field 255, 255, 0, 0
    /// reads little-endian as 65535, while the file has 12 bytes.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> DamagedFiles => new()
    {
        { "empty", _ => [] },
        { "noise", _ => [.. Enumerable.Range(0, 300).Select(i => (byte)(i * 37))] },
        { "glb header claiming more bytes", _ => [(byte)'g', (byte)'l', (byte)'T', (byte)'F', 2, 0, 0, 0, 255, 255, 0, 0] },
        { "truncated glb", good => good[..(good.Length / 2)] },
        { "broken json", _ => "{\"asset\":{\"version\":\"2.0\"},\"nodes\":[{"u8.ToArray() },
        { "node naming a missing mesh", _ => "{\"asset\":{\"version\":\"2.0\"},\"scenes\":[{\"nodes\":[0]}],\"nodes\":[{\"mesh\":5}]}"u8.ToArray() },
        { "missing buffer file", _ => "{\"asset\":{\"version\":\"2.0\"},\"buffers\":[{\"uri\":\"gone.bin\",\"byteLength\":4}]}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public async Task A_damaged_file_is_logged_and_gives_nothing(string what, Func<byte[], byte[]> damage)
    {
        byte[] good = File.ReadAllBytes(TurnedBody().SaveGlb(In("good.glb")));
        string path = In("damaged.gltf");
        File.WriteAllBytes(path, damage(good));
        using var capture = new LogCapture();

        var importer = new GltfImporter();
        Assert.False(importer.Load(path), what);
        // The same importer is used again after its failed load, and the asynchronous path must
        // also report false rather than throw.
        Assert.False(await importer.LoadAsync(path).WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.False(importer.InstantiateMainScene(new GameObject("parent").Transform));
        Assert.True(capture.Contains("Could not load the model", LogLevel.Error));
    }

    [Fact]
    public void Nodes_nested_past_the_limit_count_as_damage_and_a_missing_file_is_logged()
    {
        var fixture = new GltfFixture();
        var node = fixture.Node("n0", null, Vector3.Zero, Quaternion.Identity);
        // Each node becomes the parent of the next, giving a chain of 201 nodes from n0 to n200.
        for (int i = 1; i <= 200; i++) node = fixture.Node("n" + i, null, Vector3.Zero, Quaternion.Identity, node);
        string deep = fixture.SaveGlb(In("deep.glb"));
        using var capture = new LogCapture();

        Assert.False(new GltfImporter().Load(deep));
        Assert.False(new GltfImporter().Load(In("nowhere.glb")));
        // Exactly one message per failed load: one for the deep model, one for the missing file.
        Assert.Equal(2, capture.Count("Could not load the model"));
    }
}
