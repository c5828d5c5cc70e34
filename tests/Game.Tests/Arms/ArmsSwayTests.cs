using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Arms;

/// <summary>The first-person arms lag behind the walking direction, lean into steering and follow the head when it looks back.</summary>
public sealed class ArmsSwayTests : IDisposable
{
    private readonly HeadlessHost host = new(1f / 64f);
    private readonly Transform arms;

    public ArmsSwayTests()
    {
        Log.ConsoleEnabled = false;
        new GameObject("updates").AddComponent<UpdateManager>();
        GameObject view = EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/Game/arms")!);
        arms = view.Transform.Find("arms")!;
        ScreenBroker.lockCursor = true;
    }

    public void Dispose()
    {
        Movement.input_x = Movement.input_y = 0f;
        Movement.isDriving = Movement.isMoving = false;
        Movement.seat = null;
        Look.rear = Look.yaw = Look.pitch = 0f;
        Viewmodel.aiming = Viewmodel.airborne = false;
        Viewmodel.model = null;
        Viewmodel.playID = "";
        ScreenBroker.lockCursor = false;
    }

    [Theory]
    [InlineData(1f, 0f, false, true, 5f, 0f)]       // walking forward tilts the arms down
    [InlineData(0f, -1f, false, true, 0f, -5f)]     // strafing left rolls them
    [InlineData(1f, 1f, true, true, 0.05f, 0.05f)]  // aiming holds them almost still
    [InlineData(1f, 1f, false, false, 0f, 0f)]      // with the cursor free the input means nothing
    public void On_foot_the_sway_settles_at_the_movement_input(float forward, float side, bool aiming, bool locked, float pitch, float roll)
    {
        (Movement.input_y, Movement.input_x) = (forward, side);
        Viewmodel.aiming = aiming;
        ScreenBroker.lockCursor = locked;
        host.StepSeconds(4);
        Assert.Equal(pitch, Viewmodel.swayPitch, 0.01f);
        Assert.Equal(roll, Viewmodel.swayRoll, 0.01f);

        // A jump adds its tilt and lift on top.
        Viewmodel.airborne = true;
        host.StepSeconds(4);
        Assert.Equal(pitch + 10f, Viewmodel.swayPitch, 0.01f);
        Assert.Equal(0.05f, arms.LocalPosition.Y, 0.001f);
    }

    [Fact]
    public void Driving_the_arms_roll_with_the_steering_and_move_back_with_the_head_looking_round()
    {
        Movement.isDriving = true;
        Movement.input_x = -1f;
        Look.rear = 0.2f;
        host.StepSeconds(4);
        Assert.Equal(-15f, Viewmodel.swayRoll, 0.01f);
        Assert.Equal(new Vector3(0f, -0.65f, 0.2f), arms.LocalPosition);

        Look.rear = 0f;
        Movement.input_x = 0.5f;
        host.StepSeconds(4);
        Assert.Equal(7.5f, Viewmodel.swayRoll, 0.01f);
        Assert.Equal(new Vector3(0f, -0.25f, 0f), arms.LocalPosition);
    }
}
