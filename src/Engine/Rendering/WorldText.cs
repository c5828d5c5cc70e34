namespace Corvanth.Engine;

/// <summary>Style flags of a <see cref="WorldText"/>; the numbers are the stored ones.</summary>
[Flags]
public enum WorldTextStyles
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    Underline = 4,
    LowerCase = 8,
    UpperCase = 16,
    SmallCaps = 32,
    Strikethrough = 64,
}

/// <summary>Horizontal placement of a <see cref="WorldText"/>'s lines; the numbers are the stored ones.</summary>
public enum WorldTextHorizontalAlignment
{
    Left = 1,
    Center = 2,
    Right = 4,
    Justified = 8,
    Flush = 16,
    Geometry = 32,
}

/// <summary>Vertical placement of a <see cref="WorldText"/>'s block; the numbers are the stored ones.</summary>
public enum WorldTextVerticalAlignment
{
    Top = 256,
    Middle = 512,
    Bottom = 1024,
    Baseline = 2048,
    Geometry = 4096,
    Capline = 8192,
}

/// <summary>
/// Text standing in the world (signs, labels on props): its words, colour, size in world units, style
/// and alignment. These are the settings maps store; the backends do not draw it yet.
/// </summary>
public sealed class WorldText : Behaviour
{
    [SerializeField] private string text = "";
    [SerializeField] private Color color = Color.White;
    [SerializeField] private float fontSize = 36f;
    [SerializeField] private WorldTextStyles fontStyle;
    [SerializeField] private WorldTextHorizontalAlignment horizontalAlignment = WorldTextHorizontalAlignment.Left;
    [SerializeField] private WorldTextVerticalAlignment verticalAlignment = WorldTextVerticalAlignment.Top;

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public float FontSize
    {
        get => fontSize;
        set => fontSize = float.IsFinite(value) ? value : fontSize;
    }

    public WorldTextStyles FontStyle
    {
        get => fontStyle;
        set => fontStyle = value;
    }

    public WorldTextHorizontalAlignment HorizontalAlignment
    {
        get => horizontalAlignment;
        set => horizontalAlignment = value;
    }

    public WorldTextVerticalAlignment VerticalAlignment
    {
        get => verticalAlignment;
        set => verticalAlignment = value;
    }
}
