using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Vehicle paint: every pure white pixel of the renderer's 32 x 32 texture takes the paint colour.
/// A paint of black (red, green and blue all 0) at start is replaced by a random colour.
/// </summary>
public class Painter : Behaviour
{
    public const int Size = 32;

    public Color32 color;

    /// <summary>The unpainted texture.</summary>
    public Texture2D? source;

    private Renderer? paintedRenderer;

    protected override void Start()
    {
        paintedRenderer = GetComponent<Renderer>();
        source = paintedRenderer?.Material.MainTexture as Texture2D;
        if (color.R == 0 && color.G == 0 && color.B == 0)
            color = new Color32((byte)GameRandom.Range(0, 255), (byte)GameRandom.Range(0, 255), (byte)GameRandom.Range(0, 255), 255);
        paint(color);
    }

    /// <summary>Stores the colour and puts a freshly painted copy of the source on the material.</summary>
    public void paint(Color32 setColor)
    {
        color = setColor;
        Texture2D painted = Paint(source, setColor);
        paintedRenderer ??= GetComponent<Renderer>();
        if (paintedRenderer is { } r && r) r.Material.MainTexture = painted;
    }

    /// <summary>The source's first 32 x 32 pixels with pure white made the colour at full alpha (a missing source counts as all white).</summary>
    public static Texture2D Paint(Texture2D? source, Color32 paint)
    {
        var result = new Texture2D(Size, Size) { Name = "painted", FilterMode = FilterMode.Point };
        var solid = new Color32(paint.R, paint.G, paint.B, 255);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                Color32 p = source is null ? new Color32(255, 255, 255, 255) : source.GetPixel(x, y);
                result.SetPixel(x, y, p is { R: 255, G: 255, B: 255, A: 255 } ? solid : p);
            }
        }
        result.Apply();
        return result;
    }
}
