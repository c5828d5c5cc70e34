using System.Numerics;

namespace Corvanth.Engine;

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the system's object.</summary>
    Local,

    /// <summary>Particles stay where they were emitted when the object moves.</summary>
    World,
}

public enum ParticleShape
{
    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/> across the object's +Z, spreading by <see cref="ParticleSystem.ShapeAngle"/>.</summary>
    Cone,

    /// <summary>From inside a sphere of <see cref="ParticleSystem.ShapeRadius"/>, outwards.</summary>
    Sphere,

    /// <summary>From the object's position along its +Z.</summary>
    Point,
}

/// <summary>A burst of particles at a time of each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// Emits camera-facing particles: a rate per second and bursts over a cycle of <see cref="Duration"/>
/// seconds, each particle with a start lifetime, speed, size and colour, pulled by gravity and
/// tinted over its life. Simulated once a frame on game time after LateUpdate (headless too), so
/// counts and positions are testable; drawn by the backend with the material's texture
/// (shader "Particles/Additive" adds light, anything else blends by alpha).
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private static readonly List<ParticleSystem> Live = [];
    private const float Gravity = 9.81f;

    private Particle[] particles = [];
    private int count;
    private float time;
    private float emissionDebt;
    private bool playing;
    private bool emitting;
    private uint random;
    private bool live;
    private ParticleRange startLifetime = new(5f);

    internal struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Color Color;
    }

    public float Duration { get; set; } = 5f;
    public bool Loop { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds a new particle lives.</summary>
    public ParticleRange StartLifetime
    {
        get => startLifetime;
        set => startLifetime = new ParticleRange(MathF.Max(0f, value.Min), MathF.Max(0f, value.Max));
    }

    /// <summary>The longest start lifetime in seconds; setting it scales the range to end there.</summary>
    public float StartLifetimeMultiplier
    {
        get => startLifetime.Max;
        set
        {
            float v = MathF.Max(0f, value);
            float ratio = startLifetime.Max > 0f ? startLifetime.Min / startLifetime.Max : 1f;
            startLifetime = new ParticleRange(v * ratio, v);
        }
    }

    /// <summary>Metres per second along the emission direction.</summary>
    public ParticleRange StartSpeed { get; set; } = new(5f);

    /// <summary>Width of a particle's square in metres.</summary>
    public ParticleRange StartSize { get; set; } = new(1f);

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiplies the start colour over each particle's life (null: unchanged).</summary>
    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>Fraction of gravity (9.81 m/s² down) pulling particles; negative lifts them.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Particles emitted per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; set; } = [];

    public int MaxParticles { get; set; } = 1000;

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;

    public float ShapeRadius { get; set; } = 1f;

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>Seeds the system's own random numbers (0: a new seed on every play), so effects can repeat exactly.</summary>
    public uint RandomSeed { get; set; }

    public bool IsPlaying => playing;
    public bool IsEmitting => emitting;

    /// <summary>Playing, or stopped with particles still alive.</summary>
    public bool IsAlive => emitting || count > 0;

    public int ParticleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => time;

    internal ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public override Bounds WorldBounds
    {
        get
        {
            Vector3 origin = Transform.Position;
            if (count == 0) return new Bounds(origin, default);
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            float size = 0f;
            for (int i = 0; i < count; i++)
            {
                Vector3 p = WorldPosition(i);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                size = MathF.Max(size, particles[i].Size);
            }
            var b = new Bounds();
            b.SetMinMax(min - new Vector3(size * 0.5f), max + new Vector3(size * 0.5f));
            return b;
        }
    }

    /// <summary>Where particle <paramref name="index"/> is in the world.</summary>
    internal Vector3 WorldPosition(int index) => SimulationSpace == ParticleSimulationSpace.World
        ? particles[index].Position
        : Vector3.Transform(particles[index].Position, Transform.LocalToWorldMatrix);

    /// <summary>Its colour now: the start colour times the colour over lifetime.</summary>
    internal Color CurrentColor(int index)
    {
        ref Particle p = ref particles[index];
        return ColorOverLifetime is null ? p.Color : p.Color * ColorOverLifetime.Evaluate(p.Lifetime > 0f ? p.Age / p.Lifetime : 1f);
    }

    public void Play()
    {
        if (!playing)
        {
            time = 0f;
            emissionDebt = 0f;
            random = RandomSeed != 0 ? RandomSeed : (uint)Environment.TickCount ^ (uint)InstanceId * 2654435761u | 1u;
            FireBursts(-1f, 0f);
        }
        playing = emitting = true;
    }

    /// <summary>Stops emitting; the particles already out live on unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        playing = false;
        if (clear) Clear();
    }

    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="amount"/> particles now, playing or not.</summary>
    public void Emit(int amount)
    {
        if (random == 0) random = RandomSeed != 0 ? RandomSeed : 0x9E3779B9u;
        for (int i = 0; i < amount; i++) Spawn();
    }

    /// <summary>Advances the simulation by <paramref name="deltaTime"/> seconds now, in small steps (pre-warming an effect, tests).</summary>
    public void Simulate(float deltaTime)
    {
        const float step = 1f / 30f;
        for (float left = deltaTime; left > 0f; left -= step) Step(MathF.Min(step, left));
    }

    internal override void OnRegistrationChanged(bool nowLive)
    {
        if (nowLive == live) return;
        live = nowLive;
        if (nowLive)
        {
            Live.Add(this);
            if (PlayOnAwake) Play();
        }
        else
        {
            Live.Remove(this);
        }
    }

    internal static void StepAll(float deltaTime)
    {
        for (int i = 0; i < Live.Count; i++)
        {
            try { Live[i].Step(deltaTime); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    internal static void Reset() => Live.Clear();

    private void Step(float dt)
    {
        if (dt <= 0f) return;
        Age(dt);
        if (!emitting) return;
        float before = time;
        time += dt;
        float duration = MathF.Max(Duration, 1e-3f);
        float emitUntil = Loop ? time : MathF.Min(time, duration);
        emissionDebt += MathF.Max(0f, emitUntil - before) * MathF.Max(0f, EmissionRate);
        int due = (int)emissionDebt;
        emissionDebt -= due;
        for (int i = 0; i < due; i++) Spawn();
        if (Loop)
        {
            while (time >= duration)
            {
                FireBursts(before, duration);
                time -= duration;
                before = -1f;
            }
            FireBursts(before, time);
        }
        else
        {
            FireBursts(before, MathF.Min(time, duration));
            if (time >= duration)
            {
                emitting = false;
                playing = false;
            }
        }
    }

    /// <summary>Bursts whose time is in (from, to]; from below zero takes those at time 0 as well.</summary>
    private void FireBursts(float from, float to)
    {
        for (int b = 0; b < Bursts.Count; b++)
        {
            ParticleBurst burst = Bursts[b];
            if (burst.Time > from && burst.Time <= to)
            {
                for (int i = 0; i < burst.Count; i++) Spawn();
            }
        }
    }

    private void Age(float dt)
    {
        Vector3 gravity = new(0f, -Gravity * GravityModifier * dt, 0f);
        if (SimulationSpace == ParticleSimulationSpace.Local && GravityModifier != 0f)
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        for (int i = 0; i < count; i++)
        {
            ref Particle p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
        }
    }

    private void Spawn()
    {
        int max = Math.Max(0, MaxParticles);
        if (count >= max) return;
        if (particles.Length <= count) Array.Resize(ref particles, Math.Min(max, Math.Max(16, particles.Length * 2)));
        Vector3 position, direction;
        switch (Shape)
        {
            case ParticleShape.Sphere:
                direction = RandomDirection();
                position = direction * ShapeRadius * MathF.Cbrt(Next());
                break;
            case ParticleShape.Point:
                position = Vector3.Zero;
                direction = Vector3.UnitZ;
                break;
            default:
                float angle = Next() * MathF.PI * 2f, r = ShapeRadius * MathF.Sqrt(Next());
                var onDisc = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                position = new Vector3(onDisc * r, 0f);
                float spread = MathF.Tan(Mathf.Clamp(ShapeAngle, 0f, 89f) * Mathf.Deg2Rad);
                // Particles from the rim lean out by the cone's angle, those at the centre go straight.
                direction = Vector3.Normalize(new Vector3(onDisc * spread * (ShapeRadius > 0f ? r / ShapeRadius : Next()), 1f));
                break;
        }
        float speed = StartSpeed.Lerp(Next());
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            Matrix4x4 m = Transform.LocalToWorldMatrix;
            position = Vector3.Transform(position, m);
            direction = Vector3.Normalize(Vector3.TransformNormal(direction, m));
        }
        particles[count++] = new Particle
        {
            Position = position,
            Velocity = direction * speed,
            Lifetime = MathF.Max(1e-3f, startLifetime.Lerp(Next())),
            Size = StartSize.Lerp(Next()),
            Color = StartColor,
        };
    }

    private Vector3 RandomDirection()
    {
        float z = Next() * 2f - 1f, a = Next() * MathF.PI * 2f, r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>The system's own xorshift, so effects never disturb the game's random sequence.</summary>
    private float Next()
    {
        uint x = random == 0 ? 0x9E3779B9u : random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        random = x;
        return (x & 0xFFFFFF) / 16777216f;
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var p = (ParticleSystem)source;
        Duration = p.Duration;
        Loop = p.Loop;
        PlayOnAwake = p.PlayOnAwake;
        startLifetime = p.startLifetime;
        StartSpeed = p.StartSpeed;
        StartSize = p.StartSize;
        StartColor = p.StartColor;
        ColorOverLifetime = p.ColorOverLifetime is null ? null : new Gradient(p.ColorOverLifetime.Keys);
        GravityModifier = p.GravityModifier;
        EmissionRate = p.EmissionRate;
        Bursts = [.. p.Bursts];
        MaxParticles = p.MaxParticles;
        Shape = p.Shape;
        ShapeAngle = p.ShapeAngle;
        ShapeRadius = p.ShapeRadius;
        SimulationSpace = p.SimulationSpace;
        RandomSeed = p.RandomSeed;
    }
}
