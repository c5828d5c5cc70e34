using System.Numerics;
using Corvanth.Engine;

namespace VyxScriptUtils;

/// <summary>The engine's random source for scripts, unchanged: every member forwards to <see cref="GameRandom"/>.</summary>
public static class RandomWrapper
{
    /// <summary>A float from 0 to 1, both included.</summary>
    public static float value => GameRandom.Value;

    /// <summary>A float between <paramref name="min"/> and <paramref name="max"/>, both included.</summary>
    public static float Range(float min, float max) => GameRandom.Range(min, max);

    /// <summary>An integer from <paramref name="min"/> up to but not including <paramref name="max"/>.</summary>
    public static int RangeInt(int min, int max) => GameRandom.Range(min, max);

    public static Quaternion rotation => GameRandom.Rotation;

    public static Quaternion rotationUniform => GameRandom.RotationUniform;

    public static Vector3 onUnitSphere => GameRandom.OnUnitSphere;

    public static Vector3 insideUnitSphere => GameRandom.InsideUnitSphere;

    /// <summary>The generator's whole state; assigning a saved one replays its sequence.</summary>
    public static GameRandom.State state
    {
        get => GameRandom.CurrentState;
        set => GameRandom.CurrentState = value;
    }

    public static void InitState(int seed) => GameRandom.InitState(seed);
}
