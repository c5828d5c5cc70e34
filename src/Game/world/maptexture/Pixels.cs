namespace Tarnvel;

/// <summary>One column of a <see cref="MapTexture"/>: a pixel per row.</summary>
[Serializable]
public class Pixels
{
    public Pixel?[] y;

    public Pixels() => y = [];

    /// <summary>Room for <paramref name="rows"/> pixels, none made yet.</summary>
    public Pixels(int rows) => y = new Pixel?[Math.Max(rows, 0)];
}
