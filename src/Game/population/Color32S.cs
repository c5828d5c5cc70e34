using Corvanth.Engine;

namespace Tarnvel;

/// <summary>A colour that records and saves can hold: four ints from 0 to 255, written as {"r","g","b","a"}.</summary>
[Serializable]
public struct Color32S : IEquatable<Color32S>
{
    public int r;
    public int g;
    public int b;
    public int a;

    public Color32S(byte r, byte g, byte b, byte a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>The engine colour; values out of 0..255 (a damaged save) are clamped.</summary>
    public readonly Color32 ToColor32() => new(Byte(r), Byte(g), Byte(b), Byte(a));

    /// <summary>The colour's radio identity, "r-g-b-a" in decimal.</summary>
    public readonly string RadioId() => FormattableString.Invariant($"{r}-{g}-{b}-{a}");

    private static byte Byte(int v) => (byte)Math.Clamp(v, 0, 255);

    public static bool operator ==(Color32S x, Color32S y) => x.r == y.r && x.g == y.g && x.b == y.b && x.a == y.a;

    public static bool operator !=(Color32S x, Color32S y) => !(x == y);

    public readonly bool Equals(Color32S other) => this == other;

    public override readonly bool Equals(object? obj) => obj is Color32S other && this == other;

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
}
