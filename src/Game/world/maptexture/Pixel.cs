namespace Tarnvel;

/// <summary>One colour of a <see cref="MapTexture"/>, channels 0 to 1; black with alpha 0 when made.</summary>
[Serializable]
public class Pixel
{
    public float r;
    public float g;
    public float b;
    public float a;
}
