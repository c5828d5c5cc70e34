using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.PlayThrough;

/// <summary>The player's own hands and eyes: turning with the mouse, walking with the keys, taking and using what is in hand.</summary>
internal sealed partial class SinglePlayerDriver
{
    private static Camera Eye => Look.main ?? throw new InvalidOperationException("no player camera");

    private static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>The yaw and pitch the camera needs to look at the point.</summary>
    private static (float Yaw, float Pitch) Aim(Vector3 point)
    {
        Vector3 d = point - Eye.Transform.Position;
        float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        return (MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, -MathF.Atan2(d.Y, flat) * 180f / MathF.PI);
    }

    private static (float Yaw, float Pitch) Facing()
    {
        Vector3 f = Eye.Transform.Forward;
        float flat = MathF.Sqrt(f.X * f.X + f.Z * f.Z);
        return (MathF.Atan2(f.X, f.Z) * 180f / MathF.PI, -MathF.Atan2(f.Y, flat) * 180f / MathF.PI);
    }

    /// <summary>This frame's mouse movement that turns the view towards the point (all of the way, or the yaw alone).</summary>
    private void SteerMouse(Vector3 point, bool yawOnly)
    {
        (float yaw, float pitch) = Aim(point);
        // Walking turns by the look's own yaw (the camera sways with the stride); aiming by what the camera shows.
        (float nowYaw, float nowPitch) = yawOnly ? (Look.yaw, Look.pitch) : Facing();
        float gain = Look.MouseAxisScale * InputSettings.mouseSensitivity * Eye.FieldOfView / 90f;
        if (Gun.aiming && Gun.dualrender && Look.zoom is { } scope && scope) gain *= scope.FieldOfView / 45f;
        float dYaw = DeltaAngle(nowYaw, yaw), dPitch = yawOnly ? 0f : pitch - nowPitch;
        // What the camera shows trails the look by a frame: aiming closes part of the gap each frame, so it never overshoots.
        float share = yawOnly ? 1f : 0.35f;
        Host.Input.MouseDeltaOverride = new Vector2(share * dYaw / gain, -share * dPitch / gain);
    }

    private static float OffBy(Vector3 point)
    {
        Vector3 want = Vector3.Normalize(point - Eye.Transform.Position);
        return MathF.Acos(Math.Clamp(Vector3.Dot(want, Eye.Transform.Forward), -1f, 1f)) * 180f / MathF.PI;
    }

    /// <summary>Turns the view with the mouse until the camera itself (sway and all) points at the point for a few frames running.</summary>
    public void LookAt(Vector3 point, float within = 0.5f)
    {
        int steady = 0;
        for (int frame = 0; frame < 300; frame++)
        {
            steady = OffBy(point) < within ? steady + 1 : 0;
            if (steady >= 4)
            {
                Host.Input.MouseDeltaOverride = null;
                return;
            }
            SteerMouse(point, false);
            Host.Step();
        }
        Host.Input.MouseDeltaOverride = null;
        Assert.Fail($"the view never settled on {point}: {OffBy(point):0.0} degrees off, yaw {Look.yaw}, pitch {Look.pitch}");
    }

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>Walks with W, turning with the mouse, until the feet stand within the distance of the point.</summary>
    public void WalkTo(Vector3 point, float within, double seconds, string what)
    {
        Host.Input.Press(KeyCode.W);
        held.Add(KeyCode.W);
        int frames = (int)(seconds * 60);
        try
        {
            for (int frame = 0; frame < frames; frame++)
            {
                if (Flat(PlayerPosition, point) < within) return;
                SteerMouse(point, true);
                Host.Step();
            }
            Assert.Fail($"walking {what} stopped at {PlayerPosition}, {Flat(PlayerPosition, point):0.0} m short of {point}");
        }
        finally
        {
            Host.Input.Release(KeyCode.W);
            held.Remove(KeyCode.W);
            Host.Input.MouseDeltaOverride = null;
            Host.Step(10);
        }
    }

    public static Inventory Bag => Player.inventory ?? throw new InvalidOperationException("no inventory");

    private static bool OnTheGround(ServerItem item) => Items.WorldDrops.OnTheGround(item);

    /// <summary>Looks at the item lying on the ground and presses the interact key: it leaves the ground for the inventory, or is worn.</summary>
    public void PickUp(ServerItem item)
    {
        int id = item.id;
        Vector3 at = item.position;
        if (Flat(PlayerPosition, at) > 2.2f) WalkTo(at, 1.9f, 10, "to the item " + id);
        // The middle of what the look ray can hit, not the model's own point (which may lie on its edge).
        LookAt(ModelOf(item)?.GetComponentInChildren<Collider>()?.Bounds.Center ?? at);
        if (!Host.StepUntil(() => Interact.hit.Collider is { } c && c && c.GameObject.GetComponent<Item>() is not null, 120))
            Assert.Fail($"the item {id} at {at} never came under the view from {Eye.Transform.Position} (looking at {Interact.hit.Collider?.GameObject.Name}); models near: {ModelsNear(at)}");
        Tap(InputSettings.interactKey);
        Await(() => !OnTheGround(item), 3, "the item " + id + " to be taken");
        Host.Step(10);
    }

    private static GameObject? ModelOf(ServerItem item) => Items.WorldDrops.ModelOf(item);

    /// <summary>For a failed pick-up: the item models near the point with their colliders' middles.</summary>
    private static string ModelsNear(Vector3 at)
    {
        var found = new List<string>();
        foreach (ItemsRegion region in SpawnItems.regions)
            foreach (GameObject model in region.models)
                if (model && Vector3.Distance(model.Transform.Position, at) < 3f)
                    found.Add($"{model.Name} at {model.Transform.Position} (collider middle {model.GetComponentInChildren<Collider>(true)?.Bounds.Center})");
        return string.Join("; ", found);
    }

    /// <summary>The hot-bar key of the first-row cell holding the item; fails when it lies elsewhere.</summary>
    public void TakeInHand(int id)
    {
        Point2 cell = Bag.search(id);
        Assert.True(cell.y == 0 && cell.x is >= 0 and < 6, $"item {id} lies at {cell.x},{cell.y}, not on the hot bar");
        Tap(KeyCode.Alpha1 + cell.x);
        Await(() => Equipment.id == id && Equipment.setup && !Equipment.busy, 5, "item " + id + " to come in hand");
    }

    /// <summary>The rounds in the gun in hand, as the inventory's cell says.</summary>
    public static int HeldRounds()
    {
        ClientItem held = Bag.getItem(Equipment.equipped.x, Equipment.equipped.y);
        return GunState.TryRead(held.state, out GunState gun) ? gun.rounds : -1;
    }

    /// <summary>A key pressed and kept down until <see cref="Let"/>.</summary>
    public void Press(KeyCode key)
    {
        Host.Input.Press(key);
        held.Add(key);
        Host.Step();
    }

    public void Let(KeyCode key)
    {
        Host.Input.Release(key);
        held.Remove(key);
        Host.Step(5);
    }

    /// <summary>Keeps the sight on the creature's chest and fires one round at a time until it falls or the shots run out.</summary>
    public void ShootUntil(AI creature, int shots)
    {
        for (int shot = 0; shot < shots && !creature.dead; shot++)
        {
            LookAt(creature.Transform.Position + new Vector3(0f, 1.2f, 0f), 0.3f);
            Tap(KeyCode.Mouse0);
            Host.Step(20);
        }
    }
}
