using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>
/// A one-room house of the Valley's village, walked into and out of through its door with the W key
/// held down (the X server's key), straight and at angles, turning round inside with the pointer:
/// every pass gets through within a few seconds, up the ramp and over the sill and out again.
/// </summary>
public sealed class DoorwayWindowTests : IDisposable
{
    private const ulong KeyW = 0x77;
    private static readonly string[] Pictures = ["doorway-outside.png", "doorway-inside.png"];

    // The door of the house template, in its own space: the middle of the south wall's gap at floor height.
    private static readonly Vector3 Door = new(-1.6f, 0.15f, -3f);

    // Angles of approach from straight on, in degrees; each pass in and then out again.
    private static readonly float[] Angles = [0f, 25f, -35f];

    private readonly ValleyGame game = new() { Sun = ValleySun.Morning, EyeCamera = false, Settle = true };

    public void Dispose()
    {
        FakeInput.KeyUp(KeyW);
        game.Dispose();
    }

    private sealed class Walker : Behaviour, IPictureTaker
    {
        public string? Shot { get; set; }
        public readonly List<string> passes = [];
        public int through;
        private Transform? house;
        private int pass = -1;
        private bool walking, turning, atDoor;
        private float goalYaw, since, still;
        private Vector3 last;

        private Vector3 Local(Vector3 world) => house!.InverseTransformPoint(world);

        private Vector3 World(Vector3 local) => house!.TransformPoint(local);

        private float WorldYaw(Vector3 localDirection)
        {
            Vector3 d = house!.TransformDirection(localDirection);
            return MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        }

        protected override void Update()
        {
            if (Player.modelTransform is not { } me || !ScreenBroker.lockCursor) return;
            house ??= Nearest(me.Position);
            since += Time.DeltaTime;
            if (pass < 0)
            {
                pass = 0;
                Begin(me);
                return;
            }
            if (pass >= 2 * Angles.Length)
            {
                if (since > 0.5f) EngineLoop.Quit();
                return;
            }
            float angle = Angles[pass / 2] * MathF.PI / 180f;
            bool goingIn = pass % 2 == 0;
            if (turning)
            {
                // Turn by the pointer until the view faces the way through the door.
                float off = DeltaAngle(Look.yaw, goalYaw);
                if (MathF.Abs(off) > 1.5f)
                {
                    float gain = Look.MouseAxisScale * InputSettings.mouseSensitivity * (Look.main?.FieldOfView ?? 90f) / 90f;
                    FakeInput.MoveBy((int)Math.Clamp(off / gain * 0.6f, -60f, 60f), 0);
                    return;
                }
                turning = false;
                if (pass == 1) Shot = Pictures[1];
                walking = true;
                since = still = 0f;
                last = me.Position;
                FakeInput.KeyDown(KeyW);
                return;
            }
            if (!walking) return;
            still = Vector3.Distance(me.Position, last) < 0.01f ? still + Time.DeltaTime : 0f;
            last = me.Position;
            float z = Local(me.Position).Z;
            bool done = goingIn ? z > Door.Z + 1.2f : z < Door.Z - 1.5f;
            // On the ramp before the door, looking in.
            if (goingIn && pass == 0 && !atDoor && z > Door.Z - 1.2f)
            {
                atDoor = true;
                Shot = Pictures[0];
            }
            if (!done && since < 8f && still < 1.5f) return;
            FakeInput.KeyUp(KeyW);
            walking = false;
            if (done) through++;
            passes.Add($"{(goingIn ? "in" : "out")} at {Angles[pass / 2]} degrees: {(done ? "through" : "stuck")} after {since:0.0} s at {Local(me.Position)}");
            pass++;
            if (pass < 2 * Angles.Length)
            {
                if (pass % 2 == 0) Begin(me);
                else TurnRound(angle);
            }
            since = 0f;
        }

        /// <summary>Stands outside, 3.5 m from the door on the line at this pass's angle, and turns to walk along it.</summary>
        private void Begin(Transform me)
        {
            float angle = Angles[pass / 2] * MathF.PI / 180f;
            var along = new Vector3(-MathF.Sin(angle), 0f, MathF.Cos(angle));
            Vector3 start = World(Door - along * 3.5f);
            me.Position = start with { Y = start.Y + 0.3f };
            goalYaw = WorldYaw(along);
            turning = true;
        }

        /// <summary>Inside now: turns round by the pointer to walk back out along the same line.</summary>
        private void TurnRound(float angle)
        {
            goalYaw = WorldYaw(new Vector3(MathF.Sin(angle), 0f, -MathF.Cos(angle)));
            turning = true;
        }

        private static float DeltaAngle(float from, float to) => ((to - from) % 360f + 540f) % 360f - 180f;

        private static Transform Nearest(Vector3 at)
        {
            Transform objects = Level.root!.Transform.Find("objects")!;
            Transform? best = null;
            for (int i = 0; i < objects.ChildCount; i++)
            {
                Transform o = objects.GetChild(i);
                if (o.Name != "house") continue;
                if (best is null || Vector3.Distance(o.Position, at) < Vector3.Distance(best.Position, at)) best = o;
            }
            return best!;
        }
    }

    [Fact]
    public void The_player_walks_into_and_out_of_a_house_straight_and_at_angles()
    {
        WindowRun.Forget(Pictures);
        Walker walker = game.Tour<Walker>("doorway-walk", 6000);
        string seen = string.Join("; ", walker.passes);
        Assert.True(walker.through == 2 * Angles.Length, seen);
        foreach (string picture in Pictures) Assert.True(File.Exists(Path.Combine(WindowRun.ScreenshotFolder, picture)), picture + ": " + seen);
    }
}
