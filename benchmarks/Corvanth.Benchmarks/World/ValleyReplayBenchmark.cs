using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Corvanth.Engine;
using Corvanth.Engine.Backends.Raylib;
using Corvanth.Window.Tests;
using RL = Raylib_cs;

namespace Corvanth.Benchmarks.World;

/// <summary>
/// The game's own Valley frame (the real game started through its screens, at a fresh device's
/// settings, <see cref="ValleyGameSession"/>) against its replay: every window-library call that frame
/// made, recorded as it was made (<see cref="DrawCalls.Recording"/>: targets, clears, matrices, state,
/// shaders and their uniforms, textures, meshes, terrain chunks, passes, the UI's quads and glyphs) and
/// made again through bare Raylib-cs with the game's own compiled shaders and uploaded meshes, and
/// nothing of the engine. The ratio is what the engine costs on top of the drawing it asks for. Each
/// side saves its first measured frame as a picture in the temporary folder (the paths and the share of
/// differing pixels are printed). Run it under Xvfb:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project benchmarks/Corvanth.Benchmarks -- --filter '*ValleyReplay*'</c>.
/// With <see cref="PresetVariable"/> naming a <see cref="GraphicsPreset"/> ("Lowest", "Highest") the
/// replay records that preset's frame, so its parts show where that preset's time goes.
/// </summary>
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class ValleyReplayBenchmark
{
    public const string PresetVariable = "CORVANTH_REPLAY_PRESET";

    private ValleyGameSession session = null!;
    private readonly List<Action> recorded = [];

    [GlobalSetup(Target = nameof(Replay))]
    public void SetupReplay()
    {
        session = new ValleyGameSession();
        if (Environment.GetEnvironmentVariable(PresetVariable) is { Length: > 0 } name)
        {
            if (!Enum.TryParse(name, ignoreCase: true, out GraphicsPreset preset)) throw new ArgumentException($"{PresetVariable} names no preset: {name}");
            GraphicsPresets.Apply(preset);
            for (int i = 0; i < 30; i++) session.Frame();
        }
        string game = Path.Combine(Path.GetTempPath(), "valley-replay-game.png");
        string replayed = Path.Combine(Path.GetTempPath(), "valley-replay-replay.png");
        // The game's picture is taken inside its frame, before the swap, by calls that are not drawing and are not kept.
        session.Renderer.CaptureScreenshot(game);
        DrawCalls.Parts.Clear();
        DrawCalls.Recording = recorded;
        session.Frame();
        DrawCalls.Recording = null;
        // The replay's, the same way: everything but the swap, the picture, then the swap.
        for (int i = 0; i < recorded.Count - 1; i++) recorded[i]();
        RL.Image image = RL.Raylib.LoadImageFromScreen();
        RL.Raylib.ExportImage(image, replayed);
        RL.Raylib.UnloadImage(image);
        recorded[^1]();
        PrintParts();
        Console.WriteLine($"// replay: {recorded.Count} calls kept from the game's frame of {RenderStats.DrawCalls} draw calls; {Differing(game, replayed):0.0} % of the pixels differ (pictures at {game} and {replayed})");
    }

    /// <summary>
    /// Where the replay's time goes: each part of the frame (as the backend named them) replayed and
    /// waited for on its own, the median of a dozen frames, parts of the same name added up.
    /// </summary>
    private void PrintParts()
    {
        var parts = new List<(int From, int To, string Name)>();
        int start = 0;
        string name = "frame start";
        foreach ((int at, string part) in DrawCalls.Parts)
        {
            parts.Add((start, at, name));
            (start, name) = (at, part);
        }
        parts.Add((start, recorded.Count, name));
        var times = new Dictionary<string, List<double>>();
        for (int frame = 0; frame < 12; frame++)
        {
            var sums = new Dictionary<string, double>();
            foreach ((int from, int to, string part) in parts)
            {
                long began = System.Diagnostics.Stopwatch.GetTimestamp();
                for (int i = from; i < to; i++) recorded[i]();
                NativeGl.glFinish();
                sums[part] = sums.GetValueOrDefault(part) + System.Diagnostics.Stopwatch.GetElapsedTime(began).TotalMilliseconds;
            }
            foreach ((string part, double ms) in sums)
            {
                if (!times.TryGetValue(part, out List<double>? list)) times[part] = list = [];
                list.Add(ms);
            }
        }
        double total = times.Values.Sum(list => list.Order().ElementAt(list.Count / 2));
        foreach ((string part, List<double> list) in times.OrderByDescending(t => t.Value.Order().ElementAt(t.Value.Count / 2)))
        {
            double median = list.Order().ElementAt(list.Count / 2);
            Console.WriteLine($"// part {part}: {median:0.0} ms ({100 * median / total:0} %)");
        }
    }

    /// <summary>The share of pixels that differ clearly between two pictures of the same size.</summary>
    private static double Differing(string a, string b)
    {
        Texture2D? first = Texture2D.Decode(File.ReadAllBytes(a)), second = Texture2D.Decode(File.ReadAllBytes(b));
        if (first is null || second is null || first.Width != second.Width || first.Height != second.Height) return 100;
        int differing = 0;
        for (int i = 0; i < first.Pixels.Length; i++)
        {
            Color32 p = first.Pixels[i], q = second.Pixels[i];
            if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 24) differing++;
        }
        return 100.0 * differing / first.Pixels.Length;
    }

    [GlobalSetup(Target = nameof(Game))]
    public void SetupGame()
    {
        session = new ValleyGameSession();
        session.Frame();
        Console.WriteLine($"// game: {RenderStats.DrawCalls} draw calls per frame, {RenderRegistry.Renderers.Count} live renderers");
        PrintCensus();
    }

    /// <summary>What the player's camera draws, by the object at the top of each renderer's tree: draws and vertices.</summary>
    private static void PrintCensus()
    {
        Camera camera = Camera.Main!;
        var groups = new Dictionary<string, (int Draws, long Vertices)>();
        foreach (Renderer r in RenderRegistry.Renderers)
        {
            if ((camera.CullingMask & (1 << r.GameObject.Layer)) == 0 || !camera.ShouldDraw(r.WorldBounds, r.GameObject.Layer)) continue;
            Transform top = r.Transform;
            while (top.Parent is { } parent && parent.Parent is not null) top = parent;
            string name = top.GameObject.Name + (r.SharedMaterial.Transparent ? " (transparent)" : "");
            int vertices = r is MeshRenderer { Mesh: { } mesh } ? mesh.VertexCount : 0;
            (int draws, long sum) = groups.GetValueOrDefault(name);
            groups[name] = (draws + 1, sum + vertices);
        }
        foreach ((string name, (int draws, long vertices)) in groups.OrderByDescending(g => g.Value.Draws).Take(15))
            Console.WriteLine($"// draws {draws} of {name}, {vertices} vertices");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        DrawCalls.ReleaseReplay();
        session.Dispose();
    }

    [Benchmark(Baseline = true, Description = "the frame's recorded calls through bare Raylib-cs")]
    public void Replay()
    {
        List<Action> calls = recorded;
        for (int i = 0; i < calls.Count; i++) calls[i]();
    }

    [Benchmark(Description = "the game's own frame")]
    public void Game() => session.Frame();
}
