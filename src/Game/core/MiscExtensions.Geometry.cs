using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

public static partial class MiscExtensions
{
    /// <summary>Each component rounded to a step of 1/m (halves to even).</summary>
    public static Vector3 Fix(this Vector3 v, float m) => new(
        MathF.Round(v.X * m, MidpointRounding.ToEven) / m,
        MathF.Round(v.Y * m, MidpointRounding.ToEven) / m,
        MathF.Round(v.Z * m, MidpointRounding.ToEven) / m);

    public static int MultiplyAndRound(float v, float m) => (int)Math.Round((double)v * m, MidpointRounding.ToEven);

    public static float DeMultiply(float v, float m) => v / m;

    /// <summary>The two points lie within 0.01 of each other.</summary>
    public static bool AlmostEquil(this Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.01f;

    public static bool AlmostEquil(this Vector3S a, Vector3S b) => AlmostEquil((Vector3)a, (Vector3)b);

    /// <summary>A point at distance <paramref name="v"/> from <paramref name="p"/> in the horizontal plane (or p itself).</summary>
    public static Vector3 RandomCircle(Vector3 p, float v)
    {
        float x = GameRandom.Range(-1f, 1f), z = GameRandom.Range(-1f, 1f);
        float l = MathF.Sqrt(x * x + z * z);
        return l > 0.00001f ? p + new Vector3(x / l * v, 0f, z / l * v) : p;
    }

    /// <summary>Three angles in degrees from a rotation, with the game's own series.</summary>
    public static Vector3 ToVector3(this Quaternion q)
    {
        float sin = 2f * (q.W * q.Y - q.Z * q.X);
        float first = MyMathf.Abs(sin) >= 1f ? MyMathf.Sign(sin) * 90f : MyMathf.Asin(sin) * Mathf.Rad2Deg;
        float second = MyMathf.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * Mathf.Rad2Deg;
        float third = MyMathf.Atan2(2f * (q.W * q.X + q.Y * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y)) * Mathf.Rad2Deg;
        return new Vector3(first, second, third);
    }

    public static Vector3 ExcludeY(this Vector3 v) => new(v.X, 0f, v.Z);

    public static Vector2 ZtoY(this Vector3 v) => new(v.X, v.Z);

    /// <summary>True when the pointer is over a UI element.</summary>
    public static bool IsPointerOverUIObject() => Corvanth.Engine.UI.EventSystem.IsPointerOverUI;
}
