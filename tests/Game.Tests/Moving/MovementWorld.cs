using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Net.Session;
using Tarnvel;

namespace Corvanth.Game.Tests.Moving;

/// <summary>
/// The built-in map started offline as a player starts it, with the local player on the ground and
/// its rig running; keys go in through the input device on a 1/60 s clock. Test fixtures (a floor
/// high above the map, walls, roofs, ladders) are plain static boxes.
/// </summary>
internal sealed class MovementWorld : IDisposable
{
    public const int ValleyId = 1;

    /// <summary>Top of the test floor, far above the map's ground.</summary>
    public const float FloorTop = 150f;

    private readonly NetworkObjectRun run = new();
    private readonly List<GameObject> fixtures = [];

    public MovementWorld()
    {
        Level.terrain = LevelGroundTerrain.Instance;
        Assert.True(ReadWrite.Decompress(Path.Combine(EnginePaths.ApplicationDataPath, "maps", "Valley.zip"), Path.Combine(run.Data.Root, "maps", "Valley")));
        MapsLoader.ReloadMaps();
        ServerSetting.map = ValleyId;
        PlayerSettings.id = "1000";
        InputSettings.Load();
        NetworkManager.PlayOffline();
        Assert.True(run.Host.StepUntil(() => MyNetwork.IsConnected && Level.isReady && Player.modelTransform is not null, 600), "the built-in map never started");
        Assert.True(run.Host.StepUntil(() => Time.RealtimeSinceStartup - Player.spawned > 0.6f && Movement.isGrounded, 300), "the player never stood on the ground");
        Face(0f);
        Host.Step(5);
    }

    public HeadlessHost Host => run.Host;

    public Transform Body => Player.modelTransform!;

    public Life Life => Player.life!;

    public void Seconds(double seconds) => Host.StepSeconds(seconds);

    public void Press(KeyCode key) => Host.Input.Press(key);

    public void Release(KeyCode key) => Host.Input.Release(key);

    /// <summary>One press and release of a key (the press shows for one frame).</summary>
    public void Tap(KeyCode key)
    {
        Press(key);
        Host.Step();
        Release(key);
        Host.Step();
    }

    public void Hold(KeyCode key, double seconds)
    {
        Press(key);
        Seconds(seconds);
        Release(key);
    }

    /// <summary>Turns the body to the heading (degrees, 0 along +z).</summary>
    public void Face(float yaw)
    {
        Look.yaw = Look.yawReal = yaw;
        Look.pitch = Look.pitchReal = 0f;
        Host.Step();
    }

    /// <summary>Puts the player at a point, standing still, as if it had stood there.</summary>
    public void Place(Vector3 at)
    {
        Body.Position = at;
        Movement.move_y = 0f;
        Movement.lastHeight = at.Y;
        Movement.wasGrounded = true;
        Host.Step(10);
    }

    /// <summary>A static box of the given size with its bottom centre at the point.</summary>
    public GameObject Box(string name, Vector3 bottomCentre, Vector3 size, int layer = 19, bool trigger = false)
    {
        var box = new GameObject(name) { Layer = layer };
        box.Transform.Position = bottomCentre + new Vector3(0f, size.Y / 2f, 0f);
        BoxCollider collider = box.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.IsTrigger = trigger;
        fixtures.Add(box);
        return box;
    }

    /// <summary>A 40 m square floor high above the map, the player standing at its middle.</summary>
    public Vector3 OnFloor()
    {
        Box("floor", new Vector3(0f, FloorTop - 1f, 0f), new Vector3(40f, 1f, 40f));
        var at = new Vector3(0f, FloorTop + 0.02f, 0f);
        Place(at);
        Assert.True(Movement.isGrounded, $"the player does not stand on the test floor: at {Body.Position}, velocity {Movement.move_y}, stance {Stance.state}, control {Movement.control?.Height} {Movement.control?.Enabled}");
        return at;
    }

    public void Dispose()
    {
        Host.Input.ReleaseAll();
        foreach (GameObject box in fixtures)
        {
            if (box) EngineObject.DestroyImmediate(box);
        }
        Ocean.level = 0f;
        Level.IsEditor = false;
        run.Dispose();
    }
}
