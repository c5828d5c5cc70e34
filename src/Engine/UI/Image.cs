/*
 * Turns a rectangle and an optional sprite into textured quads, and reports sizes to the layout
 * system. Populate picks one of three paths: a plain quad, up to nine quads from AddSliced, or the
 * partial shapes of AddFilled. Each path takes its texture region from SpriteUv and cuts positions
 * and texture coordinates together, so a partial fill hides part of the picture instead of
 * squeezing it. Radial fills are a fan of triangles around a centre, with Boundary finding the
 * outer points and Uv mapping them to the texture. The layout sizes and the slice borders share
 * the PixelsPerUnit scale.
 */
using System.Numerics;

namespace Corvanth.Engine.UI;

public enum ImageType
{
    Simple,
    Sliced,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}

/// <summary>
/// Draws a sprite (or a solid colour without one): stretched, nine-sliced by the sprite's border,
/// or partly filled horizontally, vertically or radially. Fill origins: horizontal 0 left, 1 right;
/// vertical 0 bottom, 1 top; radial 90 the corners 0 bottom-left, 1 top-left, 2 top-right,
/// 3 bottom-right; radial 180 and 360 the edges 0 bottom, 1 left, 2 top, 3 right.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    [SerializeField] private Sprite? sprite;
    [SerializeField] private ImageType type;
    [SerializeField] private FillMethod fillMethod = FillMethod.Radial360;
    [SerializeField] private int fillOrigin;
    [SerializeField] private float fillAmount = 1f;
    [SerializeField] private bool fillClockwise = true;
    [SerializeField] private bool fillCenter = true;
    [SerializeField] private bool preserveAspect;
    [SerializeField] private float pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (ReferenceEquals(sprite, value)) return;
            sprite = value;
            SetAllDirty();
        }
    }

    public ImageType Type { get => type; set { type = value; SetAllDirty(); } }
    public FillMethod FillMethod { get => fillMethod; set => fillMethod = value; }
    public int FillOrigin { get => fillOrigin; set => fillOrigin = value; }
    /// <summary>
    /// Clamped to 0..1, because AddFilled multiplies widths, heights and angles by it directly.
    /// </summary>
    public float FillAmount { get => fillAmount; set => fillAmount = Mathf.Clamp01(value); }
    public bool FillClockwise { get => fillClockwise; set => fillClockwise = value; }
    public bool FillCenter { get => fillCenter; set => fillCenter = value; }
    public bool PreserveAspect { get => preserveAspect; set => preserveAspect = value; }
    /// <summary>
    /// The floor of 0.01 keeps the divisions by PixelsPerUnit away from zero and from negative
    /// sizes.
    /// </summary>
    public float PixelsPerUnitMultiplier { get => pixelsPerUnitMultiplier; set { pixelsPerUnitMultiplier = MathF.Max(0.01f, value); SetAllDirty(); } }

    public override Texture? MainTexture => sprite?.Texture;

    /// <summary>
    /// Sprite pixels per layout unit, with 100 as the neutral sprite value. A sprite at 200 with
    /// multiplier 1 gives 2, so 64 pixels become 32 units.
    /// </summary>
    private float PixelsPerUnit => (sprite is null ? 1f : sprite.PixelsPerUnit / 100f) * pixelsPerUnitMultiplier;

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    /// <summary>
    /// A sliced image can shrink until its left and right borders meet; other types have no
    /// minimum. Border holds left, bottom, right, top as X, Y, Z, W.
    /// </summary>
    public float MinWidth => type == ImageType.Sliced && sprite is not null ? (sprite.Border.X + sprite.Border.Z) / PixelsPerUnit : 0f;
    public float PreferredWidth => sprite is null ? 0f : sprite.Rect.Width / PixelsPerUnit;
    public float FlexibleWidth => -1f;
    public float MinHeight => type == ImageType.Sliced && sprite is not null ? (sprite.Border.Y + sprite.Border.W) / PixelsPerUnit : 0f;
    public float PreferredHeight => sprite is null ? 0f : sprite.Rect.Height / PixelsPerUnit;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;

    /// <summary>Makes the rectangle the sprite's size.</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        // The anchors are brought to one point first, so that SizeDelta is the whole size and not
        // an addition to a stretched span.
        RectTransform.AnchorMax = RectTransform.AnchorMin;
        RectTransform.SizeDelta = new Vector2(PreferredWidth, PreferredHeight);
    }

    protected internal override void Populate(UIDrawList list, float groupAlpha)
    {
        Color32 c = DrawColor(groupAlpha);
        // A fully transparent image adds nothing to the draw list.
        if (c.A == 0) return;
        Rect r = RectTransform.Rect;
        Texture? texture = sprite?.Texture;
        Vector4 uv = SpriteUv();
        switch (type)
        {
            // A sliced image without a sprite or with a zero border has nothing to slice and falls
            // through to the plain quad.
            case ImageType.Sliced when sprite is not null && sprite.Border != Vector4.Zero:
                AddSliced(list, r, uv, c, texture);
                break;
            case ImageType.Filled:
                AddFilled(list, r, uv, c, texture);
                break;
            default:
                // Only the plain quad keeps the aspect; sliced and filled images use the full
                // rectangle.
                if (preserveAspect && sprite is not null) r = FitAspect(r, sprite.Rect.Width / MathF.Max(1f, sprite.Rect.Height));
                list.AddRect(r.XMin, r.YMin, r.XMax, r.YMax, uv.X, uv.Y, uv.Z, uv.W, c, texture);
                break;
        }
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        // A rectangle that is too wide keeps its height, otherwise it keeps its width, and the
        // result is centred. For aspect 1, 200 by 100 becomes 100 by 100, moved right by 50.
        if (r.Width / MathF.Max(1e-5f, r.Height) > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / MathF.Max(1e-5f, aspect);
        return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    /// <summary>The sprite's region as (u0, v0, u1, v1), v up.</summary>
    private Vector4 SpriteUv()
    {
        if (sprite is null) return new Vector4(0f, 0f, 1f, 1f);
        Texture2D t = sprite.Texture;
        Rect sr = sprite.Rect;
        return new Vector4(sr.XMin / t.Width, sr.YMin / t.Height, sr.XMax / t.Width, sr.YMax / t.Height);
    }

    private void AddSliced(UIDrawList list, Rect r, Vector4 uv, Color32 c, Texture? texture)
    {
        Sprite s = sprite!;
        Vector4 border = s.Border;
        float ppu = PixelsPerUnit;
        // Positions use the border in layout units, while the texture coordinates below use it in
        // pixels over the texture size. Scaling or shrinking the drawn border therefore leaves its
        // texture region unchanged.
        float left = border.X / ppu, bottom = border.Y / ppu, right = border.Z / ppu, top = border.W / ppu;
        // A rectangle smaller than its borders shrinks the borders in proportion.
        if (left + right > r.Width && left + right > 0f)
        {
            // Width 30 with borders of 20 and 20 gives k = 0.75, so both become 15 and the middle
            // column has no width. Without this the columns would overlap.
            float k = r.Width / (left + right);
            left *= k; right *= k;
        }
        if (bottom + top > r.Height && bottom + top > 0f)
        {
            float k = r.Height / (bottom + top);
            bottom *= k; top *= k;
        }
        Texture2D t = s.Texture;
        // Four edges per axis bound three columns and three rows; cell (x, y) spans entries x to x
        // + 1 and y to y + 1.
        Span<float> xs = [r.XMin, r.XMin + left, r.XMax - right, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + bottom, r.YMax - top, r.YMax];
        Span<float> us = [uv.X, uv.X + border.X / t.Width, uv.Z - border.Z / t.Width, uv.Z];
        Span<float> vs = [uv.Y, uv.Y + border.Y / t.Height, uv.W - border.W / t.Height, uv.W];
        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !fillCenter) continue;
                list.AddRect(xs[x], ys[y], xs[x + 1], ys[y + 1], us[x], vs[y], us[x + 1], vs[y + 1], c, texture);
            }
        }
    }

    private void AddFilled(UIDrawList list, Rect r, Vector4 uv, Color32 c, Texture? texture)
    {
        float amount = fillAmount;
        if (amount <= 0f) return;
        if (fillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            float x0 = r.XMin, x1 = r.XMax, y0 = r.YMin, y1 = r.YMax;
            float u0 = uv.X, u1 = uv.Z, v0 = uv.Y, v1 = uv.W;
            if (fillMethod == FillMethod.Horizontal)
            {
                // Origin 1 keeps the right edge and moves the left one; other values keep the left
                // edge. The texture edge moves by the same fraction.
                if (fillOrigin == 1) { x0 = x1 - r.Width * amount; u0 = u1 - (uv.Z - uv.X) * amount; }
                else { x1 = x0 + r.Width * amount; u1 = u0 + (uv.Z - uv.X) * amount; }
            }
            else
            {
                if (fillOrigin == 1) { y0 = y1 - r.Height * amount; v0 = v1 - (uv.W - uv.Y) * amount; }
                else { y1 = y0 + r.Height * amount; v1 = v0 + (uv.W - uv.Y) * amount; }
            }
            list.AddRect(x0, y0, x1, y1, u0, v0, u1, v1, c, texture);
            return;
        }

        Vector2 center;
        float inward, range;
        // Keeps the low two bits, so that values outside 0..3 wrap around: 5 acts as 1.
        int origin = fillOrigin & 3;
        switch (fillMethod)
        {
            case FillMethod.Radial90:
                range = 90f;
                center = origin switch
                {
                    0 => new Vector2(r.XMin, r.YMin),
                    1 => new Vector2(r.XMin, r.YMax),
                    2 => new Vector2(r.XMax, r.YMax),
                    _ => new Vector2(r.XMax, r.YMin),
                };
                // The angle in degrees, counter-clockwise from the right, that points from the
                // chosen corner along the middle of the quarter: 45 from bottom-left is up and to
                // the right.
                inward = origin switch { 0 => 45f, 1 => -45f, 2 => -135f, _ => 135f };
                break;
            case FillMethod.Radial180:
                range = 180f;
                center = origin switch
                {
                    0 => new Vector2(r.Center.X, r.YMin),
                    1 => new Vector2(r.XMin, r.Center.Y),
                    2 => new Vector2(r.Center.X, r.YMax),
                    _ => new Vector2(r.XMax, r.Center.Y),
                };
                inward = origin switch { 0 => 90f, 1 => 0f, 2 => -90f, _ => 180f };
                break;
            default:
                range = 360f;
                center = r.Center;
                // Radial 360 starts pointing at its origin edge.
                inward = origin switch { 0 => 90f, 1 => 0f, 2 => -90f, _ => 180f };
                // The table points away from the origin edge, so half a turn makes it point at
                // that edge: 90 for the bottom becomes 270, straight down.
                inward += 180f;
                break;
        }
        float half = range == 360f ? 0f : range * 0.5f;
        float direction = fillClockwise ? -1f : 1f;
        // Backs up half the range, so a full fill is centred on the inward angle. Radial 90 from
        // bottom-left, clockwise, starts at 45 + 45 = 90 and sweeps down to 0. A full circle has
        // no half to back up.
        float start = inward - direction * half;
        float sweep = range * amount;

        // Corners of the rectangle inside the sweep split the fan so each triangle has one straight outer edge.
        Span<float> angles = stackalloc float[8];
        // At most six entries are used: the start, four corners and the end. They are degrees
        // travelled from the start, not absolute angles.
        int count = 0;
        angles[count++] = 0f;
        Span<Vector2> corners = [new(r.XMin, r.YMin), new(r.XMin, r.YMax), new(r.XMax, r.YMax), new(r.XMax, r.YMin)];
        for (int i = 0; i < 4; i++)
        {
            Vector2 d = corners[i] - center;
            // A corner that is itself the centre, as in radial 90, has no direction to measure.
            if (d.LengthSquared() < 1e-6f) continue;
            float a = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
            // Measured in the fill direction and wrapped to 0..360. Radial 360 on a square from
            // the bottom, clockwise at amount 0.5, starts at 270 and sweeps 180: the bottom-left
            // corner lands at 45 and top-left at 135, while the other two, at 225 and 315, are
            // left out. That gives three triangles.
            float along = Mathf.Repeat((a - start) * direction, 360f);
            if (along > 1e-4f && along < sweep - 1e-4f) angles[count++] = along;
        }
        angles[count++] = sweep;
        // Corners were found in array order, but the fan needs neighbouring angles next to each
        // other.
        angles[..count].Sort();
        for (int i = 0; i + 1 < count; i++)
        {
            Vector2 p0 = Boundary(r, center, start + direction * angles[i]);
            Vector2 p1 = Boundary(r, center, start + direction * angles[i + 1]);
            // The last point is given twice, which turns the quad into a triangle.
            list.AddQuad(center, p0, p1, p1, Uv(r, uv, center), Uv(r, uv, p0), Uv(r, uv, p1), Uv(r, uv, p1), c, texture);
        }
    }

    /// <summary>
    /// Maps a point linearly from the rectangle to the texture region; the small floor avoids
    /// dividing by zero when a side has no length.
    /// </summary>
    private static Vector2 Uv(Rect r, Vector4 uv, Vector2 p) => new(
        uv.X + (uv.Z - uv.X) * ((p.X - r.XMin) / MathF.Max(1e-5f, r.Width)),
        uv.Y + (uv.W - uv.Y) * ((p.Y - r.YMin) / MathF.Max(1e-5f, r.Height)));

    /// <summary>
    /// Follows the ray from c to the nearest edge by taking the smaller of the distances to the
    /// vertical and horizontal edge ahead.
    /// </summary>
    private static Vector2 Boundary(Rect r, Vector2 c, float degrees)
    {
        float rad = degrees * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float t = float.MaxValue;
        // Tiny components count as zero. At 180 degrees the sine is not exactly 0, and with the
        // centre on the bottom edge that remainder could give a distance of 0 and collapse the
        // point onto the centre.
        if (d.X > 1e-6f) t = MathF.Min(t, (r.XMax - c.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, (r.XMin - c.X) / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (r.YMax - c.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, (r.YMin - c.Y) / d.Y);
        if (t == float.MaxValue) t = 0f;
        return c + d * t;
    }
}
