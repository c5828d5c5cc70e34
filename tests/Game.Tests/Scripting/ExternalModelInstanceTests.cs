/*
 * Exercises the loading of GLB models into scene objects, from files written to disk up to the
 * meshes, materials and layers that result. RedModel and Png write the input files, Loader
 * attaches a configured component, and its callback collects the finished meshes in delivered.
 * Nothing loads until the headless host steps, so a test sets everything up first, then calls
 * Settle or StepUntilLoaded, and only then looks at the scene.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.Tests.Assets;
using Corvanth.Game.Tests.Files;
using Tarnvel;

namespace Corvanth.Game.Tests.Scripting;

/// <summary>Mod models loaded into scene objects when their loader starts.</summary>
public sealed class ExternalModelInstanceTests : IDisposable
{
    private readonly GameDataFolder data = new();
    private readonly HeadlessHost host;
    /// <summary>
    /// A loader adds one array when it finishes, even if its model could not be read, so the count
    /// serves Settle as the signal that loading is over.
    /// </summary>
    private readonly List<MeshFilter[]> delivered = [];

    public ExternalModelInstanceTests()
    {
        Log.ConsoleEnabled = false;
        host = new HeadlessHost();
        ReadWrite.Reset();
    }

    public void Dispose() => data.Dispose();

    /// <summary>A red triangle "Tri" under "Body", saved as a GLB at a path of the data folder.</summary>
    internal static string RedModel(string fullPath)
    {
        // The resulting tree is output object, Body, Tri, and only Tri carries a mesh. Tests rely
        // on both names and on the red colour.
        var fixture = new GltfFixture();
        var body = fixture.Node("Body", null, new Vector3(0, 1, 0), Quaternion.Identity);
        fixture.Node("Tri", fixture.Triangle("Tri", new Vector4(1, 0, 0, 1)), Vector3.Zero, Quaternion.Identity, body);
        return fixture.SaveGlb(fullPath);
    }

    private string Png(string local)
    {
        string path = data.Full(local);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Blue differs from the red of RedModel, so a pixel read back from a material tells the
        // override texture from the model's own look.
        File.WriteAllBytes(path, Texture2D.Solid(new Color(0, 0, 1, 1)).EncodeToPNG());
        return path;
    }

    /// <summary>
    /// The fields are filled after AddComponent because the loader reads them only when it starts,
    /// during a later host step. Until then a test can still change them. An empty texture keeps
    /// the model's materials, and an empty layer leaves its meshes on the default one.
    /// </summary>
    private ExternalModelInstance Loader(GameObject obj, string model, string texture = "", string layer = "")
    {
        var loader = obj.AddComponent<ExternalModelInstance>();
        loader.fullPath = model;
        loader.outputObj = obj;
        loader.textureFullPath = texture;
        loader.defaultLayer = layer;
        loader.onMeshCreated = delivered.Add;
        return loader;
    }

    private void Settle(int loads = 1) => Assert.True(StepUntilLoaded(host, () => delivered.Count >= loads), "the model never finished loading");

    /// <summary>Steps frames until the condition holds: models are read on a worker, so this waits on the wall clock (30 s at most).</summary>
    internal static bool StepUntilLoaded(HeadlessHost host, Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The condition is tested before the clock, so one that already holds returns true without
        // a step. Running out of time returns false instead of throwing, and callers have to
        // assert the result.
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) return false;
            host.Step();
            // Gives the worker thread a chance to run between frames.
            Thread.Yield();
        }
        return true;
    }

    [Fact]
    public void Without_a_texture_the_model_keeps_its_materials_and_its_meshes_reach_the_callback()
    {
        var obj = new GameObject("gun");
        Loader(obj, RedModel(data.Full("/local/mods/m/gun.glb")));

        Settle();

        MeshFilter mesh = Assert.Single(delivered[0]);
        Assert.Equal("Tri", mesh.GameObject.Name);
        // Two parents up from Tri, past Body, must be the output object itself: the model hangs
        // directly under it.
        Assert.Same(obj.Transform, mesh.Transform.Parent!.Parent);
        Assert.Equal(new Color(1, 0, 0, 1), mesh.GameObject.GetComponent<MeshRenderer>()!.SharedMaterial.Color);
        Assert.Equal(Layers.Default, mesh.GameObject.Layer);
    }

    [Fact]
    public void A_texture_goes_on_every_renderer_as_one_material_and_the_meshes_go_on_the_layer()
    {
        string texture = Png("/local/mods/m/skin.png");
        string model = RedModel(data.Full("/local/mods/m/gun.glb"));
        var first = new GameObject("first");
        // The cube is there before the load, so the two renderers counted below are the cube's and
        // the model's, and both must get the override material.
        var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
        cube.Transform.SetParent(first.Transform, false);
        var second = new GameObject("second");
        Loader(first, model, texture, "Item");
        Loader(second, model, texture, "Item");

        Settle(loads: 2);

        var renderers = first.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(2, renderers.Length);
        Material material = renderers[0].SharedMaterial;
        Assert.All(renderers, r => Assert.Same(material, r.SharedMaterial));
        Assert.Equal(new Color32(0, 0, 255, 255), ((Texture2D)material.MainTexture!).GetPixel(0, 0));
        Assert.Equal(Material.LitShader, material.Shader);
        // Loaders sharing a texture file share its texture.
        Assert.Same(material.MainTexture, second.GetComponentInChildren<MeshRenderer>()!.SharedMaterial.MainTexture);
        Assert.All(delivered.SelectMany(d => d), m => Assert.Equal(Layers.NameToLayer("Item"), m.GameObject.Layer));
        // The two loads finish in either order; the first object's holds the cube and the model's mesh.
        Assert.Equal(2, delivered.Single(d => d.Any(m => m.Transform.IsChildOf(first.Transform))).Length);
    }

    public static TheoryData<string> UnloadableModels => new() { "outside", "damaged", "missing", "empty" };

    [Theory]
    [MemberData(nameof(UnloadableModels))]
    public void A_model_that_cannot_or_may_not_be_read_adds_nothing_but_the_other_steps_still_run(string kind)
    {
        // The "outside" model is valid, so only its place can cause the refusal. Its folder shares
        // the leading characters of the data root's path but is a sibling of it, so a bare prefix
        // comparison would let it through.
        string path = kind switch
        {
            "outside" => RedModel(data.Root + "-outside/gun.glb"),
            "damaged" => data.Full("/local/mods/m/broken.glb"),
            "missing" => data.Full("/local/mods/m/none.glb"),
            _ => "",
        };
        if (kind == "damaged")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // The file opens with the GLB magic and version 2 but stops after 10 bytes, two short
            // of the 12-byte header, so it passes for a model until it is parsed.
            File.WriteAllBytes(path, [(byte)'g', (byte)'l', (byte)'T', (byte)'F', 2, 0, 0, 0, 9, 9]);
        }
        var obj = new GameObject("gun");
        var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
        cube.Transform.SetParent(obj.Transform, false);
        using var capture = new LogCapture();
        Loader(obj, path, layer: "Item");

        Settle();

        // The cube was already a child, so finding it alone in the callback, on the new layer,
        // shows that those steps ran without a model.
        Assert.Equal(cube, Assert.Single(delivered[0]).GameObject);
        Assert.Equal(Layers.NameToLayer("Item"), cube.Layer);
        Assert.Equal(1, obj.Transform.ChildCount);
        // No path names nothing to load and nothing to report.
        string? logged = kind switch { "outside" => "Refused a path outside the data folder", "empty" => null, _ => "Could not load the model" };
        if (logged is null) Assert.DoesNotContain(capture.Entries, e => e.Level == LogLevel.Error);
        else Assert.True(capture.Contains(logged, LogLevel.Error));
        // This folder lies beside the data root, not in it, so it is removed here by name.
        if (kind == "outside") Directory.Delete(data.Root + "-outside", true);
    }

    [Fact]
    public void Without_an_output_object_the_loader_logs_and_stops()
    {
        using var capture = new LogCapture();
        var loader = Loader(new GameObject("gun"), RedModel(data.Full("/m/gun.glb")));
        // Set before the first step, so the loader already sees null when it starts.
        loader.outputObj = null;

        host.Step(5);

        Assert.True(capture.Contains("outputObj is NULL!", LogLevel.Error));
        Assert.Empty(delivered);
    }

    [Fact]
    public void A_loader_in_an_inactive_template_waits_and_each_active_copy_loads_into_itself()
    {
        // The template itself stays active; only its parent is inactive, and that is enough to
        // keep the loader from starting.
        var holder = new GameObject("900");
        holder.SetActive(false);
        var template = new GameObject("item");
        template.Transform.SetParent(holder.Transform, false);
        Loader(template, RedModel(data.Full("/m/gun.glb")));
        host.Step(10);
        Assert.Equal(0, template.Transform.ChildCount);

        // The copy gets no parent, so it is outside the inactive holder and its loader can start.
        GameObject copy = EngineObject.Instantiate(template);
        var loader = copy.GetComponent<ExternalModelInstance>()!;
        // The template's loader pointed at the template. Instantiating must redirect that
        // reference to the copy, or the model would land in the template.
        Assert.Same(copy, loader.outputObj);
        Assert.True(StepUntilLoaded(host, () => copy.Transform.ChildCount > 0));

        Assert.NotNull(copy.Transform.Find("Body/Tri"));
        Assert.Equal(0, template.Transform.ChildCount);
    }
}
