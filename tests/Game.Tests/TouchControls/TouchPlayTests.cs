/*
 * Plays the built-in map with scripted touches and checks what reaches the player: distance
 * walked, view turn, jump height, sprint state and simulated keys. A gesture is a chain of Finger
 * calls closed by Lift, and each call hands the host a touch list and steps it, so the controls
 * see one touch phase per frame. The constructor sets the static flags before it builds the world
 * and the input broker. Dispose clears held keys, the run lock and the mobile flag, since static
 * state outlives a test.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Corvanth.Game.Tests.Moving;
using Tarnvel;
using Tarnvel.MobileController;

namespace Corvanth.Game.Tests.TouchControls;

/// <summary>The local player on the built-in map played by touch: scripted fingers on the game scene's own controls canvas.</summary>
[Collection(MovementCollection.Name)]
public sealed class TouchPlayTests : IDisposable
{
    private readonly MovementWorld world;
    private readonly GameObject broker;

    public TouchPlayTests()
    {
        Device.IsMobile = true;
        InputBroker.isSimulation = true;
        world = new MovementWorld();
        broker = new GameObject("Input");
        broker.AddComponent<InputBroker>();
        world.Host.Step(2);
    }

    public void Dispose()
    {
        // An empty touch list is stepped while the broker and the world still exist, so the
        // controls can react to the lift before their state is cleared.
        world.Host.Input.SetTouches([]);
        world.Host.Step();
        if (broker) EngineObject.DestroyImmediate(broker);
        InputBroker.keyStatePress.Clear();
        Movement.isFixedSprinting = false;
        world.Dispose();
        Device.IsMobile = false;
        ControllerManager.Reset();
    }

    /// <summary>
    /// Height is left out, so a slope, a step or a fall does not count as ground covered.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>
    /// Replaces the whole touch list with this one finger. Keeping the same id across calls is what
    /// makes them one continuous gesture.
    /// </summary>
    private void Finger(TouchPhase phase, Vector2 at, int id = 0)
    {
        world.Host.Input.SetTouches([new Touch { FingerId = id, Phase = phase, Position = at }]);
        world.Host.Step();
    }

    /// <summary>
    /// Takes two frames: one that reports the end of the touch, and one with no touches, so the
    /// ended finger is not still set for the next gesture.
    /// </summary>
    private void Lift(Vector2 at, int id = 0)
    {
        Finger(TouchPhase.Ended, at, id);
        world.Host.Input.SetTouches([]);
        world.Host.Step();
    }

    private static Vector2 Centre(string name) =>
        RectTransformUtility.ScreenRect((RectTransform)GameObject.Find(name)!.Transform, null).Center;

    /// <summary>Lands a thumb on the joystick's area, pushes it by the offset in pixels and holds it there.</summary>
    private Vector2 PushStick(Vector2 offset, double seconds)
    {
        var start = new Vector2(300f, 150f);
        Finger(TouchPhase.Began, start);
        Finger(TouchPhase.Moved, start + offset);
        // Holds by the clock and not by a frame count. Each pass steps the host with the finger
        // still down.
        double until = Time.RealtimeSinceStartup + seconds;
        while (Time.RealtimeSinceStartup < until) Finger(TouchPhase.Stationary, start + offset);
        return start + offset;
    }

    [Fact]
    public void The_joystick_walks_the_player_forward_and_a_push_far_past_its_ring_sprints()
    {
        Vector3 start = world.Body.Position;
        Vector2 at = PushStick(new Vector2(0f, 80f), 2.0);
        FloatingJoyStick stick = FloatingJoyStick.Instance!;
        // Input is the offset divided by the ring's radius, so 80 pixels giving 0.7 to 0.9 means a
        // radius of about 89 to 114 pixels.
        Assert.InRange(stick.joyStickInput.Y, 0.7f, 0.9f);
        Lift(at);
        Assert.Equal(Vector2.Zero, stick.joyStickInput);
        float walked = Flat(world.Body.Position, start);
        Assert.InRange(walked, 3.5f, 7.5f);
        Vector3 forward = world.Body.Forward;
        // A dot product above 0.9 allows about 26 degrees between the way travelled and the way
        // the body faces.
        Assert.True(Vector3.Dot(Vector3.Normalize(world.Body.Position - start), forward) > 0.9f, "the player did not go where the stick pointed");

        // A second without touches lets the walk die out, so its speed does not add to the
        // distance of the sprint.
        world.Seconds(1);
        start = world.Body.Position;
        at = PushStick(new Vector2(0f, 260f), 2.0);
        Assert.True(stick.joyStickInputNotNormalized.Length() > 2.25f);
        Assert.True(Movement.isSprinting, "a hard push does not sprint");
        Lift(at);
        Assert.True(Flat(world.Body.Position, start) > walked * 1.4f, "the hard push was not faster than the walk");
    }

    [Fact]
    public void A_drag_on_the_look_pad_turns_the_view_and_a_tap_on_jump_jumps()
    {
        world.OnFloor();
        float yaw = Look.yaw;
        var from = new Vector2(700f, 520f);
        Finger(TouchPhase.Began, from);
        // Ten moves of 10 pixels, one per frame, make up the 100 pixel drag.
        for (int i = 1; i <= 10; i++) Finger(TouchPhase.Moved, from + new Vector2(10f * i, 0f));
        Lift(from + new Vector2(100f, 0f));
        Assert.True(Look.yaw - yaw > 5f, $"the view turned {Look.yaw - yaw} degrees for a 100 pixel drag");

        float height = world.Body.Position.Y;
        Vector2 jump = Centre("Jump");
        Finger(TouchPhase.Began, jump);
        Assert.True(InputBroker.keyStatePress.Contains(KeyCode.Space), "the jump key is not held while the finger is on it");
        Lift(jump);
        Assert.DoesNotContain(KeyCode.Space, InputBroker.keyStatePress);
        // The peak over the next 30 frames is kept, because the height in one chosen frame would
        // depend on the timing of the jump.
        float top = height;
        for (int i = 0; i < 30; i++)
        {
            world.Host.Step();
            top = MathF.Max(top, world.Body.Position.Y);
        }
        Assert.True(top - height > 0.3f, $"the jump button lifted the player {top - height} m");
    }

    [Fact]
    public void Letting_go_of_the_stick_over_the_run_target_keeps_sprinting_until_the_stick_is_touched_again()
    {
        Vector2 start = new(300f, 150f);
        Finger(TouchPhase.Began, start);
        Vector2 far = start + new Vector2(0f, 260f);
        Finger(TouchPhase.Moved, far);
        for (int i = 0; i < 20; i++) Finger(TouchPhase.Stationary, far);
        // Pushed far forward the run target shows; the thumb slides onto it and lets go there.
        Assert.True(GameObject.Find("Run")!.GetComponent<CanvasGroup>()!.Interactable, "the run target does not show on a hard push");
        Vector2 target = Centre("Run");
        // The finger keeps id 0 from the joystick to the run target, so this is one slide and not
        // a new press on the target.
        Finger(TouchPhase.Moved, target);
        Finger(TouchPhase.Stationary, target);
        Lift(target);
        Assert.True(Movement.isFixedSprinting, "letting go over the target does not lock the run");
        Assert.True(GameObject.Find("Run_Lock") is { ActiveSelf: true }, "the lock's picture does not show");

        // No finger is down from here on, so 5 m in 1.5 seconds can only come from the locked run.
        Vector3 before = world.Body.Position;
        world.Seconds(1.5);
        Assert.True(Flat(world.Body.Position, before) > 5f, "the locked run does not carry the player on");

        Finger(TouchPhase.Began, start);
        Lift(start);
        Assert.False(Movement.isFixedSprinting, "touching the stick again does not end the lock");
    }
}
