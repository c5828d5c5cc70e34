using System.Numerics;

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
/// and alignment, as maps store them. It draws as a quad on a child of its own ("WorldText label"),
/// facing the way the object's back faces (read by someone looking along the object's forward), its
/// letters printed into a texture whenever a setting changes; headless, with no glyph painter, nothing
/// is printed and no label is made.
/// </summary>
public sealed class WorldText : Behaviour
{
    /// <summary>The children that carry the drawn quads: the front one, and the back one of a text on both sides.</summary>
    public const string LabelName = "WorldText label", BackLabelName = "WorldText label back";

    /// <summary>An em of the font is this many metres per unit of <see cref="FontSize"/> (size 10: letters a metre tall).</summary>
    public const float MetresPerSize = 0.1f;

    /// <summary>Pixels printed per em: sharp at reading distance, small enough for many signs.</summary>
    public const int PixelsPerEm = 64;

    private const int Padding = 4;

    [SerializeField] private string text = "";
    [SerializeField] private Color color = Color.White;
    [SerializeField] private float fontSize = 36f;
    [SerializeField] private WorldTextStyles fontStyle;
    [SerializeField] private WorldTextHorizontalAlignment horizontalAlignment = WorldTextHorizontalAlignment.Left;
    [SerializeField] private WorldTextVerticalAlignment verticalAlignment = WorldTextVerticalAlignment.Top;

    // Authored on a template (a sign's board stands above its foot), never stored with a map.
    [SerializeField] private Vector3 offset;
    [SerializeField] private bool bothSides;

    private static Material? sharedMaterial;
    private static Mesh? quad;
    [NonSerialized] private Texture2D? page;
    [NonSerialized] private MaterialPropertyBlock? block;

    public string Text
    {
        get => text;
        set
        {
            text = value ?? "";
            Changed();
        }
    }

    public Color Color
    {
        get => color;
        set
        {
            color = value;
            Changed();
        }
    }

    public float FontSize
    {
        get => fontSize;
        set
        {
            fontSize = float.IsFinite(value) ? value : fontSize;
            Changed();
        }
    }

    public WorldTextStyles FontStyle
    {
        get => fontStyle;
        set
        {
            fontStyle = value;
            Changed();
        }
    }

    public WorldTextHorizontalAlignment HorizontalAlignment
    {
        get => horizontalAlignment;
        set
        {
            horizontalAlignment = value;
            Changed();
        }
    }

    public WorldTextVerticalAlignment VerticalAlignment
    {
        get => verticalAlignment;
        set
        {
            verticalAlignment = value;
            Changed();
        }
    }

    /// <summary>Where the front label's pivot stands on the object; a text on both sides mirrors it through the object's z for the back.</summary>
    public Vector3 Offset
    {
        get => offset;
        set
        {
            offset = value;
            Changed();
        }
    }

    /// <summary>The text shows on the back too, readable from there (a sign's two faces).</summary>
    public bool BothSides
    {
        get => bothSides;
        set
        {
            bothSides = value;
            Changed();
        }
    }

    /// <summary>The drawn front label's renderer, once the text has been printed.</summary>
    public MeshRenderer? Label => Transform.Find(LabelName)?.GameObject.GetComponent<MeshRenderer>();

    /// <summary>The drawn back label's renderer, for a text on both sides.</summary>
    public MeshRenderer? BackLabel => Transform.Find(BackLabelName)?.GameObject.GetComponent<MeshRenderer>();

    /// <summary>The text as it prints: upper or lower case when the style says so.</summary>
    public string ShownText => (fontStyle & WorldTextStyles.UpperCase) != 0 ? text.ToUpperInvariant()
        : (fontStyle & WorldTextStyles.LowerCase) != 0 ? text.ToLowerInvariant() : text;

    protected override void OnEnable() => Refresh();

    protected override void OnDestroy()
    {
        page?.Dispose();
        page = null;
    }

    // Settings change now and then (a map loads, the editor types): print at once, never per frame.
    private void Changed()
    {
        if (IsActiveAndEnabled) Refresh();
    }

    /// <summary>Prints the text anew and fits the label to it; an empty text hides the label.</summary>
    public void Refresh()
    {
        if (TextPrinter.Painter is null) return;
        string shown = ShownText;
        float em = fontSize * MetresPerSize;
        Font? font = (fontStyle & WorldTextStyles.Bold) != 0 ? Resources.Load<Font>("fonts/DejaVuSans-Bold") ?? Font.Default : Font.Default;
        (float width, int lines) = TextPrinter.Measure(shown, PixelsPerEm, font);
        if (shown.Trim().Length == 0 || width <= 0f || em <= 0f)
        {
            Transform.Find(LabelName)?.GameObject.SetActive(false);
            Transform.Find(BackLabelName)?.GameObject.SetActive(false);
            return;
        }
        int lineHeight = (int)MathF.Ceiling(PixelsPerEm * TextPrinter.LineSpacing);
        int w = (int)MathF.Ceiling(width) + 2 * Padding, h = lines * lineHeight + 2 * Padding;
        if (page is null || page.Width != w || page.Height != h)
        {
            page?.Dispose();
            page = new Texture2D(w, h) { Name = "world text" };
        }
        // Transparent ink, so the glyphs' soft edges blend towards the letters' own colour, not black.
        Color32 ink = color;
        Array.Fill(page.Pixels, new Color32(ink.R, ink.G, ink.B, 0));
        TextPrinter.Print(page, shown, PixelsPerEm, color, Padding, Padding, w - Padding + 1, font);
        for (int line = 0; line < lines; line++)
        {
            int top = Padding + line * lineHeight;
            if ((fontStyle & WorldTextStyles.Underline) != 0) Rule(page, top + (int)(PixelsPerEm * 1.02f), ink);
            if ((fontStyle & WorldTextStyles.Strikethrough) != 0) Rule(page, top + (int)(PixelsPerEm * 0.62f), ink);
        }
        page.Apply();

        float metresPerPixel = em / PixelsPerEm;
        var size = new Vector2(w * metresPerPixel, h * metresPerPixel);
        float x = horizontalAlignment switch
        {
            WorldTextHorizontalAlignment.Right => -size.X / 2f,
            WorldTextHorizontalAlignment.Center or WorldTextHorizontalAlignment.Geometry => 0f,
            _ => size.X / 2f,
        };
        float y = verticalAlignment switch
        {
            WorldTextVerticalAlignment.Middle or WorldTextVerticalAlignment.Geometry => 0f,
            WorldTextVerticalAlignment.Bottom or WorldTextVerticalAlignment.Baseline => size.Y / 2f,
            _ => -size.Y / 2f,
        };
        block ??= new MaterialPropertyBlock();
        block.SetTexture(Material.MainTextureProperty, page);
        Place(LabelName, offset + new Vector3(x, y, 0f), Quaternion.Identity, size);
        if (bothSides)
        {
            // Half a turn about the up axis: the back reads the right way round, its shift mirrored.
            var back = new Vector3(-offset.X - x, offset.Y + y, -offset.Z);
            Place(BackLabelName, back, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), size);
        }
        else Transform.Find(BackLabelName)?.GameObject.SetActive(false);
    }

    private void Place(string name, Vector3 position, Quaternion rotation, Vector2 size)
    {
        GameObject label = Transform.Find(name)?.GameObject ?? MakeLabel(name);
        label.SetActive(true);
        label.Layer = GameObject.Layer;
        label.Transform.LocalPosition = position;
        label.Transform.LocalRotation = rotation;
        label.Transform.LocalScale = new Vector3(size.X, size.Y, 1f);
        // The page goes in a block: the label keeps the shared material, and the level's mesh merging leaves it alone.
        label.GetComponent<MeshRenderer>()!.SetPropertyBlock(block);
    }

    private GameObject MakeLabel(string name)
    {
        var label = new GameObject(name);
        label.Transform.SetParent(Transform, false);
        label.AddComponent<MeshFilter>().Mesh = quad ??= PrimitiveMeshes.Quad();
        MeshRenderer renderer = label.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = sharedMaterial ??= new Material(Material.UnlitShader) { Name = "world text", Transparent = true };
        renderer.CastShadows = false;
        renderer.ReceiveShadows = false;
        return label;
    }

    private static void Rule(Texture2D target, int fromTop, Color32 ink)
    {
        int thickness = Math.Max(2, PixelsPerEm / 16);
        for (int row = fromTop; row < fromTop + thickness; row++)
        {
            int y = target.Height - 1 - row;
            if ((uint)y >= (uint)target.Height) continue;
            for (int x = Padding; x < target.Width - Padding; x++) target.Pixels[y * target.Width + x] = ink;
        }
    }
}
