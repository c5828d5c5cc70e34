using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// A drivable vehicle. The host is authoritative for its seats and condition; the driver's device
/// simulates its body while the driver's seat is taken, the host while it is empty, and every
/// other copy follows the last pose it was told. Every message goes through the vehicle manager
/// with the record's handle first.
/// </summary>
public partial class Vehicle : Interactable
{
    public const string EnterText = "Enter";
    public const string DriveIcon = "Textures/Icons/drive";

    /// <summary>Speed (m/s) from which nobody can get in and the hint goes.</summary>
    public const int BoardingSpeed = 5;

    /// <summary>The vehicle's record; a vehicle without one does nothing.</summary>
    [NonSerialized] public VehicleData? d;

    [NonSerialized] public Color32 uniqueColor;

    /// <summary>One entry per seat, index 0 the driver's; none is an empty seat.</summary>
    [NonSerialized] public Passenger?[] passengers = [];

    [NonSerialized] public bool wrecked;

    /// <summary>Real time of the wreck.</summary>
    [NonSerialized] public float lastWrecked = float.MaxValue;

    [NonSerialized] public bool headlights, sirens;

    public int maxSpeed = 10;
    public int maxTurn = 15;

    [NonSerialized] public Car? carPhysics;

    [NonSerialized] public Transform? frontLeft, backLeft, frontRight, backRight;
    [NonSerialized] public Transform? frontLeftTransform, backLeftTransform, frontRightTransform, backRightTransform;
    [NonSerialized] public Transform? left0, left1, right0, right1;
    [NonSerialized] public Transform? steerer;

    [NonSerialized] private Transform? seats;
    [NonSerialized] private bool setUp;

    /// <summary>The object's own transform.</summary>
    public Transform myTransform => Transform;

    /// <summary>Connection id of the driver, or -1 while the driver's seat is empty.</summary>
    public int Driver => passengers.Length > 0 && passengers[0] is { } p ? p.player : -1;

    /// <summary>The seat the player holds, or -1.</summary>
    public int SeatOf(int player)
    {
        for (int i = 0; i < passengers.Length; i++)
        {
            if (passengers[i] is { } p && p.player == player) return i;
        }
        return -1;
    }

    /// <summary>Whether the local player drives this vehicle.</summary>
    public bool LocalDriving => Movement.isDriving && ReferenceEquals(Movement.vehicle, this);

    protected override void Start() => setup();

    protected override void OnDestroy()
    {
        if (setUp) UpdateManager.Unregister(this);
        if (ReferenceEquals(Movement.vehicle, this)) HideCockpit();
    }

    public override void DoUpdate() => tick();

    public override string hint() => !wrecked && !exploded && Math.Abs(lastSpeed) < BoardingSpeed ? EnterText : "";

    public override string icon() => DriveIcon;

    /// <summary>Every peer, when the object starts: the body physics, the seats, wheels and steering wheel; the host tells the condition, a client asks for the state.</summary>
    public override void setup()
    {
        if (d is null || setUp) return;
        setUp = true;
        UpdateManager.Register(this);
        carPhysics = GetComponent<Car>() ?? GameObject.AddComponent<Car>();
        position = Transform.Position;
        rotation = Transform.Rotation;
        seats = Transform.Find("seats");
        passengers = new Passenger?[seats?.ChildCount ?? 0];
        Transform? wheels = Transform.Find("wheels");
        frontLeft = wheels?.Find("wheelFrontLeft");
        backLeft = wheels?.Find("wheelBackLeft");
        frontRight = wheels?.Find("wheelFrontRight");
        backRight = wheels?.Find("wheelBackRight");
        frontLeftTransform = frontLeft?.Find("wheel");
        backLeftTransform = backLeft?.Find("wheel");
        frontRightTransform = frontRight?.Find("wheel");
        backRightTransform = backRight?.Find("wheel");
        left0 = wheels?.Find("wheel0Left");
        left1 = wheels?.Find("wheel1Left");
        right0 = wheels?.Find("wheel0Right");
        right1 = wheels?.Find("wheel1Right");
        steerer = Transform.Find("steerer");
        FindParts();
        SetLights(false);
        SetSirenParts(false);
        tellHealth_Pizza(health);
        if (MyNetwork.IsMasterClient)
        {
            health = Math.Clamp(health, 0, maxHealth);
            fuel = Math.Clamp(fuel, 0, maxFuel);
            tellHealth_Pizza(health);
            SpawnVehicles.SendOthers(nameof(SpawnVehicles.tellHealth), d.h, health);
            tellFuel_Pizza(fuel);
            SpawnVehicles.SendOthers(nameof(SpawnVehicles.tellFuel), d.h, fuel);
            carPhysics.isKinematic = false;
            carPhysics.motorTorque = 0f;
            askState(MyNetwork.LocalPlayer);
        }
        else
        {
            carPhysics.isKinematic = true;
            SpawnVehicles.SendHost(nameof(SpawnVehicles.askState), d.h, MyNetwork.LocalPlayer);
        }
    }

    /// <summary>Every frame: the host's rules, the motion reports, the interpolation of copies nobody simulates here, the cockpit and the visuals.</summary>
    public override void tick()
    {
        if (d is null) return;
        float dt = Time.DeltaTime;
        if (MyNetwork.IsMasterClient)
        {
            HostRules();
            MeasureHostSpeed();
            if (Driver == -1) ReportPosition();
        }
        Interpolate(dt);
        CockpitFrame();
        Visuals(dt);
    }
}
