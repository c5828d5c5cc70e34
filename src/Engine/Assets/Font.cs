namespace Corvanth.Engine;

/// <summary>A TrueType font file; the backend bakes glyph atlases per size from it.</summary>
public sealed class Font : EngineObject
{
    public Font(byte[] data, string name)
    {
        Data = data;
        Name = name;
    }

    public byte[] Data { get; }

    /// <summary>The font every text uses unless told otherwise ("fonts/DejaVuSans").</summary>
    public static Font? Default => Resources.Load<Font>("fonts/DejaVuSans");
}
