using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Corvanth.Engine;
using Corvanth.Engine.Backends.Raylib;
using RL = Raylib_cs;

namespace Corvanth.Benchmarks.Rendering;

/// <summary>
/// Whole frames of the same scene of meshes in a real 1280 x 720 window, drawn by the engine (scene
/// graph, camera, culling, light choice, the surface shader) and, as the baseline, by a bare Raylib
/// program: the same uploaded meshes, placements, colours, camera matrices, clear colour and window
/// flags, one <c>DrawMesh</c> per item with a lit shader of its own that does what the engine's does
/// for these scenes (texture times colour, sun and ambient light, no fog, no point lights). The Ratio
/// column is the engine's frame over bare Raylib's, per scene shape. Run it under Xvfb:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project benchmarks/Corvanth.Benchmarks -- --filter '*EngineVsRaylib*'</c>.
/// Each side saves its first measured frame as a picture in the temporary folder (the path is
/// printed) so the two can be compared by eye.
/// </summary>
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 5, iterationCount: 15)]
public unsafe class EngineVsRaylibBenchmark
{
    private const int Width = 1280, Height = 720;
    private RaylibRenderer? renderer;
    private MeshScene scene = null!;
    private RL.Shader bareShader;
    private RL.Material bareMaterial;
    private RL.Mesh[] bareMeshes = [];
    private Matrix4x4[] bareModels = [];
    private RL.Color[] bareColors = [];
    private Matrix4x4 bareView, bareProjection;
    private int locLightDirection, locLightColor, locAmbient;

    [Params(SceneShape.ManyDraws, SceneShape.FewDenseMeshes, SceneShape.FillingTheScreen)]
    public SceneShape Shape { get; set; }

    private void OpenWindow()
    {
        BenchmarkWindow.Open(Width, Height, "engine against raylib");
        scene = MeshScene.Build(Shape);
        Console.WriteLine("// Before the shader variants: 1.7x (400 draws) to 2.0x (2 500 draws) of bare Raylib, 2.3x for a small scene filling the screen.");
    }

    [GlobalSetup(Target = nameof(BareRaylib))]
    public void SetupBare()
    {
        OpenWindow();
        bareShader = RL.Raylib.LoadShaderFromMemory(BareShaderSource.Vertex, BareShaderSource.Fragment);
        if (!RL.Raylib.IsShaderValid(bareShader)) throw new InvalidOperationException("The bare lit shader did not compile.");
        locLightDirection = RL.Raylib.GetShaderLocation(bareShader, "lightDirection");
        locLightColor = RL.Raylib.GetShaderLocation(bareShader, "lightColor");
        locAmbient = RL.Raylib.GetShaderLocation(bareShader, "ambientColor");
        bareMaterial = RL.Raylib.LoadMaterialDefault();
        bareMaterial.Shader = bareShader;
        // The engine's own upload is a plain copy of the arrays into a Raylib mesh: the same buffers on both sides.
        GpuContext.Begin();
        bareMeshes = scene.Items.Select(i => GpuMesh.Get(i.Mesh)!.Native).ToArray();
        bareModels = scene.Items.Select(i => Matrix4x4.Transpose(i.Model)).ToArray();
        bareColors = scene.Items.Select(i => RaylibRenderer.ToNative(i.Color)).ToArray();
        float aspect = (float)Width / Height, n = 0.3f, f = 1000f, s = 1f / MathF.Tan(30f * MathF.PI / 180f);
        bareProjection = Matrix4x4.Transpose(new Matrix4x4(
            s / aspect, 0, 0, 0,
            0, s, 0, 0,
            0, 0, -(f + n) / (f - n), -1,
            0, 0, -2f * f * n / (f - n), 0));
        bareView = Matrix4x4.Transpose(Matrix4x4.CreateLookAtLeftHanded(scene.Eye, scene.Target, Vector3.UnitY) * Matrix4x4.CreateScale(1f, 1f, -1f));
        for (int i = 0; i < 5; i++) BareFrame();
        Snapshot("raylib");
    }

    [GlobalSetup(Target = nameof(Engine))]
    public void SetupEngine()
    {
        OpenWindow();
        renderer = new RaylibRenderer();
        SceneManager.Register("surface-bench", _ => scene.Instantiate());
        SceneManager.LoadNow("surface-bench");
        for (int i = 0; i < 5; i++) EngineFrame();
        Snapshot("engine");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        renderer?.Dispose();
        if (bareShader.Id != 0) RL.Raylib.UnloadShader(bareShader);
        RL.Raylib.CloseWindow();
    }

    private void Snapshot(string side)
    {
        string path = Path.Combine(Path.GetTempPath(), $"engine-vs-raylib-{Shape}-{side}.png");
        RL.Image image = RL.Raylib.LoadImageFromScreen();
        RL.Raylib.ExportImage(image, path);
        RL.Raylib.UnloadImage(image);
        Console.WriteLine($"// {side}: {scene.Items.Count} draws, picture at {path}");
    }

    private void EngineFrame() => EngineLoop.RunFrame(1f / 60f, renderer!.DrawFrame);

    private void BareFrame()
    {
        RL.Raylib.BeginDrawing();
        RL.Raylib.ClearBackground(RaylibRenderer.ToNative(scene.Background));
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.MatrixMode(RL.MatrixMode.Projection);
        RL.Rlgl.PushMatrix();
        RL.Rlgl.LoadIdentity();
        RL.Rlgl.SetMatrixProjection(bareProjection);
        RL.Rlgl.MatrixMode(RL.MatrixMode.ModelView);
        RL.Rlgl.LoadIdentity();
        RL.Rlgl.SetMatrixModelView(bareView);
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.SetCullFace(0); // the view flips Z, so the faces to drop are the GPU's front ones, as in the engine
        Vector3 sun = Vector3.Transform(Vector3.UnitZ, Quaternions.Euler(scene.SunEuler));
        RL.Raylib.SetShaderValue(bareShader, locLightDirection, sun, RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(bareShader, locLightColor, new Vector3(1f), RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(bareShader, locAmbient, new Vector3(scene.Ambient.R, scene.Ambient.G, scene.Ambient.B), RL.ShaderUniformDataType.Vec3);
        for (int i = 0; i < bareMeshes.Length; i++)
        {
            bareMaterial.Maps[(int)RL.MaterialMapIndex.Albedo].Color = bareColors[i];
            RL.Raylib.DrawMesh(bareMeshes[i], bareMaterial, bareModels[i]);
        }
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.SetCullFace(1);
        RL.Rlgl.MatrixMode(RL.MatrixMode.Projection);
        RL.Rlgl.PopMatrix();
        RL.Rlgl.MatrixMode(RL.MatrixMode.ModelView);
        RL.Rlgl.LoadIdentity();
        RL.Rlgl.DisableDepthTest();
        RL.Raylib.EndDrawing();
    }

    [Benchmark(Baseline = true)]
    public void BareRaylib() => BareFrame();

    [Benchmark]
    public void Engine() => EngineFrame();
}
