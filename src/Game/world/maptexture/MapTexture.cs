namespace Tarnvel;

/// <summary>A serialisable picture: one <see cref="Pixels"/> per column, each holding that column's rows.</summary>
[Serializable]
public class MapTexture
{
    public Pixels[] x;

    /// <summary>A picture with no columns.</summary>
    public MapTexture() => x = [];

    /// <summary>w columns with room for h pixels each; the pixels themselves are not made.</summary>
    public MapTexture(int w, int h)
    {
        x = new Pixels[Math.Max(w, 0)];
        for (int i = 0; i < x.Length; i++) x[i] = new Pixels(h);
    }
}
