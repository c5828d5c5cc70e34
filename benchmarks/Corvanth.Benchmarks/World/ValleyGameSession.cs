using System.Numerics;
using Corvanth.Benchmarks.Startup;
using Corvanth.Engine;
using Corvanth.Engine.Backends.Raylib;
using Tarnvel;

namespace Corvanth.Benchmarks.World;

/// <summary>
/// The real game in its own window host, started as a player starts it on a fresh data folder (the
/// start-up road clicks through to a new world on the Valley), then held at one view: the player's
/// body and camera rig stopped, the player's own camera standing at the village's edge looking across
/// the grass to the houses, with the HUD, the sky, the sea, the creatures and the game's default
/// settings. What the Valley's game frame benchmarks share; frames run uncapped.
/// </summary>
internal sealed class ValleyGameSession : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "corvanth-game-bench-" + Guid.NewGuid().ToString("N"));
    private readonly WindowHost host;

    public RaylibRenderer Renderer { get; }

    public ValleyGameSession(Action? beforeStart = null)
    {
        Log.ConsoleEnabled = false;
        Directory.CreateDirectory(data);
        EnginePaths.PersistentDataPath = data;
        GameScenes.Register();
        AnalyticsLoader.UnattendedAnswer = false;
        beforeStart?.Invoke();
        bool arrived = false;
        Action leave = StartupRoad.IntoTheWorld(() => arrived = true);
        host = new WindowHost(new WindowOptions { Resizable = false, Title = "valley game benchmark" });
        if (!host.Open(GameScenes.Setup)) throw new InvalidOperationException("This benchmark needs a display: run it under xvfb-run.");
        Renderer = host.Renderer!;
        for (int i = 0; i < 60 * 120 && !arrived; i++)
            if (!host.Step()) break;
        leave();
        if (!arrived) throw new InvalidOperationException("The game did not reach the world: " + Level.currentSceneName);
        HoldTheView();
        for (int i = 0; i < 90; i++) Frame();
    }

    /// <summary>The rig stops; the camera stands at the village's edge on a morning, looking across the grass to the houses.</summary>
    private static void HoldTheView()
    {
        foreach (Behaviour part in Player.modelTransform!.GameObject.GetComponentsInChildren<Behaviour>(true))
            if (part is Tarnvel.Movement or Stance or Footsteps or Look) part.Enabled = false;
        Corvanth.Engine.Terrain ground = LevelGround.terrain!;
        var eye = new Vector3(96f, 0f, -14f);
        var target = new Vector3(66f, 0f, 14f);
        eye.Y = ground.SampleHeight(eye) + 1.7f;
        target.Y = ground.SampleHeight(target) + 0.6f;
        Sun.localTick = 820f;
        Transform camera = Camera.Main!.Transform;
        camera.Position = eye;
        camera.LookAt(target);
    }

    /// <summary>One whole frame of the game, uncapped.</summary>
    public void Frame()
    {
        Screen.TargetFrameRate = 0;
        host.Step();
    }

    public void Dispose()
    {
        host.Close();
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}
