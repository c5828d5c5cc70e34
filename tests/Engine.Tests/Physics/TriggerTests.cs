/*
 * Checks which trigger callbacks arrive, in what order and on which objects. TriggerLog components
 * record the callbacks while the host steps, and the tests compare their folded Summary with an
 * exact string, so a doubled Enter or a missing Exit fails. Movement comes from Walker, from
 * gravity or from writing transforms between frames. Walker and the logs read engine state, so
 * they do their work only while the host is stepping.
 */
using System.Numerics;

namespace Corvanth.Engine.Tests.Physics;

/// <summary>Writes down every trigger callback it gets, with the other collider's name.</summary>
public sealed class TriggerLog : Behaviour
{
    public readonly List<string> Events = [];
    public bool AllOnMainThreadInFixedStep = true;
    /// <summary>
    /// Taken when the component is constructed, so it holds the thread that built the scene.
    /// </summary>
    public int MainThread = Environment.CurrentManagedThreadId;

    private void Note(string kind, Collider other)
    {
        Events.Add($"{kind} {other.Name}");
        // The flag only ever goes from true to false, so a single callback outside the fixed step
        // or on another thread is remembered until the test reads it.
        if (!Time.InFixedStep || Environment.CurrentManagedThreadId != MainThread) AllOnMainThreadInFixedStep = false;
    }

    protected override void OnTriggerEnter(Collider other) => Note("Enter", other);
    protected override void OnTriggerStay(Collider other) => Note("Stay", other);
    protected override void OnTriggerExit(Collider other) => Note("Exit", other);

    /// <summary>The log with runs of Stay folded into one, e.g. "Enter A, Stay A, Exit A".</summary>
    public string Summary
    {
        get
        {
            var folded = new List<string>();
            foreach (string e in Events)
            {
                // Drops a Stay only when it equals the entry just kept. Two Enters in a row remain
                // visible, and Stays that alternate between two colliders are not folded.
                if (e.StartsWith("Stay") && folded.Count > 0 && folded[^1] == e) continue;
                folded.Add(e);
            }
            return string.Join(", ", folded);
        }
    }
}

/// <summary>Walks a controller along +X every frame, as the player's movement does.</summary>
public sealed class Walker : Behaviour
{
    public Vector3 Velocity = new(2f, 0f, 0f);

    /// <summary>
    /// The constant 5 m/s downward keeps the controller pressed to the ground; Velocity.Y is not
    /// read.
    /// </summary>
    protected override void Update() => GetComponent<CharacterController>()!.Move(new Vector3(Velocity.X, -5f, Velocity.Z) * Time.DeltaTime);
}

public class TriggerTests
{
    private readonly HeadlessHost host = new();

    [Fact]
    public void A_controller_walking_through_a_trigger_enters_once_and_exits_once_on_both_sides()
    {
        PhysicsWorlds.Ground();
        TriggerLog zone = PhysicsWorlds.Box("Zone", new Vector3(3f, 1f, 0f), new Vector3(1f, 2f, 4f), trigger: true).AddComponent<TriggerLog>();
        CharacterController cc = PhysicsWorlds.Controller("Player", new Vector3(0f, 0.05f, 0f));
        TriggerLog player = cc.GameObject.AddComponent<TriggerLog>();
        cc.GameObject.AddComponent<Walker>();

        // At 2 m/s this covers about 8 m, which takes the player right through the zone between x
        // = 2.5 and 3.5 and past the 6 m checked below.
        host.StepSeconds(4);

        Assert.True(cc.Transform.Position.X > 6f);
        Assert.Equal("Enter Player, Stay Player, Exit Player", zone.Summary);
        Assert.Equal("Enter Zone, Stay Zone, Exit Zone", player.Summary);
        Assert.True(zone.AllOnMainThreadInFixedStep && player.AllOnMainThreadInFixedStep);
    }

    [Fact]
    public void A_falling_body_enters_and_leaves_a_trigger_once_and_its_body_object_hears_it_too()
    {
        PhysicsWorlds.Ground();
        TriggerLog zone = PhysicsWorlds.Box("Zone", new Vector3(0f, 3f, 0f), new Vector3(2f, 1f, 2f), trigger: true).AddComponent<TriggerLog>();
        // This object has a rigidbody but no collider of its own. The events it hears therefore
        // come from the child ball, and its log must match the ball's.
        var body = new GameObject("Body");
        body.Transform.Position = new Vector3(0f, 6f, 0f);
        body.AddComponent<Rigidbody>();
        TriggerLog bodyLog = body.AddComponent<TriggerLog>();
        GameObject ball = PhysicsWorlds.Ball("Ball", Vector3.Zero, 0.25f);
        // With false the ball keeps its local position of zero and so jumps to the body's place at
        // y = 6, above the zone, which spans 2.5 to 3.5.
        ball.Transform.SetParent(body.Transform, false);
        TriggerLog ballLog = ball.AddComponent<TriggerLog>();

        host.StepSeconds(3);

        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);
        Assert.Equal("Enter Ball, Stay Ball, Exit Ball", zone.Summary);
        Assert.Equal("Enter Zone, Stay Zone, Exit Zone", ballLog.Summary);
        Assert.Equal(ballLog.Summary, bodyLog.Summary);
    }

    /// <summary>
    /// The two boxes overlap completely, but neither has a rigidbody or a controller, and such a
    /// pair must stay silent.
    /// </summary>
    [Fact]
    public void Static_colliders_and_static_triggers_do_not_meet()
    {
        TriggerLog zone = PhysicsWorlds.Box("Zone", Vector3.Zero, new Vector3(4f), trigger: true).AddComponent<TriggerLog>();
        PhysicsWorlds.Box("Crate", Vector3.Zero, Vector3.One);
        host.Step(5);
        Assert.Empty(zone.Events);
    }

    [Fact]
    public void A_trigger_on_a_kinematic_body_sweeps_up_what_it_passes_over()
    {
        PhysicsWorlds.Box("Crate", new Vector3(3f, 0f, 0f), Vector3.One);
        GameObject bumper = PhysicsWorlds.Box("Bumper", Vector3.Zero, Vector3.One, trigger: true);
        // The kinematic body makes the trigger count as moving, so it can meet the crate, which
        // has no body.
        bumper.AddComponent<Rigidbody>().IsKinematic = true;
        TriggerLog log = bumper.AddComponent<TriggerLog>();
        // Moves 6 m in steps of 0.1 m. The two unit boxes overlap while the bumper is between x =
        // 2 and x = 4, so it enters and leaves well within the loop.
        for (int i = 0; i < 60; i++)
        {
            bumper.Transform.Position += new Vector3(0.1f, 0f, 0f);
            host.Step();
        }
        Assert.Equal("Enter Crate, Stay Crate, Exit Crate", log.Summary);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_that_goes_away_inside_a_trigger_still_ends_with_an_exit(bool destroy)
    {
        TriggerLog zone = PhysicsWorlds.Box("Zone", Vector3.Zero, new Vector3(4f), trigger: true).AddComponent<TriggerLog>();
        GameObject crate = PhysicsWorlds.Box("Crate", Vector3.Zero, Vector3.One);
        // Without gravity the crate stays inside the zone, so only its removal can cause the Exit.
        crate.AddComponent<Rigidbody>().UseGravity = false;
        TriggerLog crateLog = crate.AddComponent<TriggerLog>();
        host.Step(3);
        if (destroy) EngineObject.Destroy(crate);
        else crate.GetComponent<BoxCollider>()!.Enabled = false;
        host.Step(3);
        Assert.Equal("Enter Crate, Stay Crate, Exit Crate", zone.Summary);
        // A destroyed crate takes its log component with it and hears no Exit, whereas a disabled
        // collider leaves the log alive to receive one. The zone hears the Exit in both cases.
        Assert.Equal(destroy ? "Enter Zone, Stay Zone" : "Enter Zone, Stay Zone, Exit Zone", crateLog.Summary);
    }

    [Fact]
    public void A_trigger_on_an_ignored_layer_pair_reports_nothing()
    {
        // Layer 8 is the one PhysicsWorlds.Controller assigns. The class is written as
        // Engine.Physics because plain Physics would mean the enclosing namespace here.
        Engine.Physics.IgnoreLayerCollision(4, 8);
        TriggerLog zone = PhysicsWorlds.Box("Water", Vector3.Zero, new Vector3(4f), layer: 4, trigger: true).AddComponent<TriggerLog>();
        PhysicsWorlds.Controller("Player", Vector3.Zero);
        host.Step(3);
        Assert.Empty(zone.Events);
    }

    [Fact]
    public void A_moving_trigger_touching_the_heightfield_reports_the_ground()
    {
        // A flat surface at y = 1. The probe's lowest point starts at 0.7, below it, and rises to
        // 2.5 once the probe is moved to y = 3.
        PhysicsWorlds.Heightfield(new Vector3(-16f, 0f, -16f), 33, 32f, 4f, (_, _) => 1f);
        GameObject probe = PhysicsWorlds.Ball("Probe", new Vector3(0f, 1.2f, 0f), 0.5f);
        probe.GetComponent<SphereCollider>()!.IsTrigger = true;
        probe.AddComponent<Rigidbody>().IsKinematic = true;
        TriggerLog log = probe.AddComponent<TriggerLog>();
        host.Step(5);
        probe.Transform.Position = new Vector3(0f, 3f, 0f);
        host.Step(5);
        Assert.Equal("Enter Terrain, Stay Terrain, Exit Terrain", log.Summary);
    }
}
