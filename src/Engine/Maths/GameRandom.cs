using System.Numerics;

namespace Corvanth.Engine;

/// <summary>
/// The engine's random source: xorshift128 with a saveable state. <see cref="Value"/> and
/// <see cref="Range(float, float)"/> include both ends; <see cref="Range(int, int)"/> excludes the maximum.
/// Main thread only.
/// </summary>
public static class GameRandom
{
    /// <summary>The generator's whole state; assign a saved one to replay a sequence.</summary>
    public struct State : IEquatable<State>
    {
        public uint S0, S1, S2, S3;

        public readonly bool Equals(State other) => S0 == other.S0 && S1 == other.S1 && S2 == other.S2 && S3 == other.S3;
        public override readonly bool Equals(object? obj) => obj is State s && Equals(s);
        public override readonly int GetHashCode() => HashCode.Combine(S0, S1, S2, S3);
        public static bool operator ==(State a, State b) => a.Equals(b);
        public static bool operator !=(State a, State b) => !a.Equals(b);
    }

    private static State state;

    static GameRandom()
    {
        InitState(Environment.TickCount ^ (int)DateTime.UtcNow.Ticks);
    }

    public static State CurrentState
    {
        get => state;
        set => state = value;
    }

    public static void InitState(int seed)
    {
        // Spread the seed with a multiplicative recurrence so nearby seeds give unrelated sequences.
        uint s = unchecked((uint)seed);
        state.S0 = s;
        state.S1 = s = unchecked(1812433253u * s + 1u);
        state.S2 = s = unchecked(1812433253u * s + 1u);
        state.S3 = unchecked(1812433253u * s + 1u);
        if ((state.S0 | state.S1 | state.S2 | state.S3) == 0) state.S0 = 1;
    }

    private static uint NextUInt()
    {
        uint t = state.S0 ^ (state.S0 << 11);
        state.S0 = state.S1;
        state.S1 = state.S2;
        state.S2 = state.S3;
        state.S3 = state.S3 ^ (state.S3 >> 19) ^ t ^ (t >> 8);
        return state.S3;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (NextUInt() & 0x7FFFFF) / (float)0x7FFFFF;

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An int in [min, max); when max is not above min, min itself.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(NextUInt() % span));
    }

    public static Vector3 InsideUnitSphere
    {
        get
        {
            Vector3 onSphere = OnUnitSphere;
            return onSphere * MathF.Cbrt(Value);
        }
    }

    public static Vector3 OnUnitSphere
    {
        get
        {
            float z = Range(-1f, 1f);
            float angle = Range(0f, MathF.PI * 2f);
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
        }
    }

    public static Vector2 InsideUnitCircle
    {
        get
        {
            float angle = Range(0f, MathF.PI * 2f);
            float r = MathF.Sqrt(Value);
            return new Vector2(r * MathF.Cos(angle), r * MathF.Sin(angle));
        }
    }

    /// <summary>A uniformly distributed orientation.</summary>
    public static Quaternion RotationUniform
    {
        get
        {
            float u1 = Value, u2 = Range(0f, MathF.PI * 2f), u3 = Range(0f, MathF.PI * 2f);
            float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
            return new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3));
        }
    }

    /// <summary>A random orientation (not uniformly distributed: random Euler angles).</summary>
    public static Quaternion Rotation => Quaternions.Euler(Range(0f, 360f), Range(0f, 360f), Range(0f, 360f));
}
