using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

public partial class Vehicle
{
    /// <summary>Thrust that means braking.</summary>
    public const float Brake = -1000f;

    /// <summary>Health at or below which the engine gives nothing.</summary>
    public const int DeadEngineHealth = 4;

    /// <summary>Position reports go out at most this often, and only after <see cref="ReportDistance"/> of movement.</summary>
    public const float ReportInterval = 0.2f, ReportDistance = 1f;

    /// <summary>Copies move this fraction of the way to the last pose told per second.</summary>
    public const float InterpolationRate = 4f;

    /// <summary>Degrees the steering wheel turns at full lock.</summary>
    public const float SteererLock = 90f;

    public const string HornSound = "Sounds/Vehicles/horn", SwitchSound = "Sounds/General/firemode";

    /// <summary>The vehicle's radio joins the hub under the identity of the vehicle's colour (every peer derives it alike).</summary>
    public void registerRadio(string radioId)
    {
        RadioEmitter radio = GetComponent<RadioEmitter>() ?? GameObject.AddComponent<RadioEmitter>();
        if (radio.registered && radio.radioId == radioId) return;
        if (radio.registered && InteractionInterface.tool is { } hub && hub) hub.UnregisterRadio(radio);
        radio.Register(radioId);
    }

    /// <summary>The radio dialog for this vehicle's radio.</summary>
    public void openRadioPanel()
    {
        if (GetComponent<RadioEmitter>() is { } radio && radio) RentAServer.OpenRadioPanel(radio);
    }

    /// <summary>The last pose sent or received: where copies nobody simulates here are heading.</summary>
    [NonSerialized] public Vector3 position;
    [NonSerialized] public Quaternion rotation = Quaternion.Identity;

    /// <summary>The pose at the last position report sent.</summary>
    [NonSerialized] public Vector3 lastPosition;

    [NonSerialized] public int lastTurn;
    [NonSerialized] public float spin, spinSpeed;
    [NonSerialized] public float lastHorn = float.MinValue, lastTick;

    /// <summary>Host: the speed its own copy moves at (m/s), measured here whoever simulates the body.</summary>
    [NonSerialized] public float hostSpeed;
    [NonSerialized] private Vector3 hostSample;
    [NonSerialized] private float hostSampleTime = float.MinValue;

    /// <summary>The driver's input this frame: steering and thrust in -1..1, or <see cref="Brake"/>.</summary>
    public virtual void drive(float turn, float thrust)
    {
        if (d is null || carPhysics is not { } car) return;
        car.steerAngle = maxTurn * turn;
        bool running = fuel > 0 && health > DeadEngineHealth;
        car.motorTorque = thrust != Brake && running ? (thrust > 0f ? maxSpeed * thrust : maxSpeed * thrust * 0.5f) : 0f;

        if (running && ScreenBroker.lockCursor) Keys();

        int s = (int)car.velocity.Length();
        if (s != Math.Abs(lastSpeed))
        {
            if (thrust < 0f) s = -s;
            updateSpeed(s);
            SpawnVehicles.SendOthers(nameof(SpawnVehicles.updateSpeed), d.h, s);
        }

        if (steerer is { } wheel && wheel) wheel.LocalRotation = Quaternions.Euler(0f, -75f, -car.steering / Car.MaxSteer * SteererLock);
        int t = (int)car.steering;
        if (t != lastTurn)
        {
            lastTurn = t;
            SpawnVehicles.SendOthers(nameof(SpawnVehicles.updateTurn), d.h, t);
        }
        ReportPosition();
    }

    /// <summary>Horn, headlights, sirens and the radio, on the driver's device.</summary>
    private void Keys()
    {
        if (d is null) return;
        if (InputBroker.GetKeyDown(InputSettings.shootKey) && Now - lastHorn >= 0.25f)
        {
            lastHorn = Now;
            NetworkSounds.askSound(HornSound, Transform.Position + Transform.Right * 3f, 1f, 1.25f, 2f);
            SpawnAnimals.attract(Transform.Position, 64f);
        }
        if (InputBroker.GetKeyDown(InputSettings.aimKey))
        {
            bool on = !headlights;
            tellHeadlights(on);
            SpawnVehicles.SendOthers(nameof(SpawnVehicles.tellHeadlights), d.h, on);
            NetworkSounds.askSound(SwitchSound, Transform.Position, 0.1f, GameRandom.Range(0.9f, 1.1f), 1f);
        }
        if (InputBroker.GetKeyDown(InputSettings.otherKey) && HasSiren)
        {
            bool on = !sirens;
            tellSirens(on);
            SpawnVehicles.SendOthers(nameof(SpawnVehicles.tellSirens), d.h, on);
            NetworkSounds.askSound(SwitchSound, Transform.Position, 0.1f, GameRandom.Range(0.9f, 1.1f), 1f);
        }
        if (InputBroker.GetKeyDown(InputSettings.reloadKey)) openRadioPanel();
    }

    /// <summary>Motor torque 0.</summary>
    public void stop()
    {
        if (carPhysics is { } car) car.motorTorque = 0f;
    }

    /// <summary>At most every <see cref="ReportInterval"/>: after more than a metre of movement the pose goes to every other peer.</summary>
    private void ReportPosition()
    {
        if (d is null || Now - lastTick < ReportInterval) return;
        lastTick = Now;
        Vector3 at = Transform.Position;
        if (Vector3.DistanceSquared(at, lastPosition) <= ReportDistance * ReportDistance) return;
        lastPosition = at;
        Quaternion turn = Transform.Rotation;
        updatePosition(at, turn);
        SpawnVehicles.SendOthers(nameof(SpawnVehicles.updatePosition), d.h, at, turn);
    }

    public void updatePosition(Vector3 p, Quaternion r)
    {
        position = p;
        rotation = r;
    }

    public void updateTurn(int t) => lastTurn = t;

    /// <summary>The speed told; the cockpit shows it in km/h or mi/h.</summary>
    public void updateSpeed(int s)
    {
        lastSpeed = s;
        if (speedLabel is { } label && label) label.Value = SpeedText(s, GameSettings.cachedMetric);
    }

    /// <summary>A speed in m/s as the speedometer shows it.</summary>
    public static string SpeedText(int metresPerSecond, bool metric)
    {
        float kmh = Math.Abs(metresPerSecond) * 3.6f;
        return metric
            ? ((int)kmh).ToString(System.Globalization.CultureInfo.InvariantCulture) + "km/h"
            : ((int)(kmh * 0.62137f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "mi/h";
    }

    /// <summary>Copies that nobody simulates here glide to the last pose told.</summary>
    private void Interpolate(float dt)
    {
        if (LocalDriving) return;
        if (MyNetwork.IsMasterClient && Driver == -1) return;
        float t = Math.Clamp(dt * InterpolationRate, 0f, 1f);
        Transform.Position = Vector3.Lerp(Transform.Position, position, t);
        Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, rotation, t));
    }

    /// <summary>Host: the speed its own copy moves at, sampled every quarter second; the bumper reads it, not what a driver claims.</summary>
    private void MeasureHostSpeed()
    {
        float now = (float)Time.UnscaledTime;
        if (now - hostSampleTime < 0.25f) return;
        Vector3 at = Transform.Position;
        hostSpeed = hostSampleTime == float.MinValue ? 0f : Vector3.Distance(at, hostSample) / (now - hostSampleTime);
        hostSample = at;
        hostSampleTime = now;
    }

    private void StartEngine()
    {
        if (engineSound is { } sound && sound && !sound.IsPlaying) sound.Play();
    }

    private void StopEngine()
    {
        if (engineSound is { } sound && sound) sound.Stop();
    }

    /// <summary>Every peer, every frame: siren flashing, engine sound, wheels turning and steering.</summary>
    private void Visuals(float dt)
    {
        float k = Math.Clamp(dt * 4f, 0f, 1f);
        if (sirens && sirenLight is { } siren && siren)
            siren.Color = Now % 0.717f < 0.3585f ? new Color(1f, 0f, 0f, 1f) : new Color(0f, 0f, 1f, 1f);
        if (engineSound is { } engine && engine)
        {
            engine.Volume += ((fuel >= 1 ? 1f : 0f) - engine.Volume) * k;
            if (engine.IsPlaying) engine.Pitch += (Math.Abs(lastSpeed) * 0.08f + 0.5f - engine.Pitch) * k;
        }
        spinSpeed += (lastSpeed - spinSpeed) * k;
        spin += dt * spinSpeed * 30f;
        Quaternion front = Quaternions.Euler(0f, lastTurn + 90f, spin);
        Quaternion back = Quaternions.Euler(0f, 90f, spin);
        Quaternion extra = Quaternions.Euler(-90f, 90f, spin);
        Turn(frontLeftTransform, front);
        Turn(frontRightTransform, front);
        Turn(backLeftTransform, back);
        Turn(backRightTransform, back);
        Turn(left0, extra);
        Turn(left1, extra);
        Turn(right0, extra);
        Turn(right1, extra);
    }

    private static void Turn(Transform? wheel, Quaternion to)
    {
        if (wheel is not null && wheel) wheel.LocalRotation = to;
    }
}
