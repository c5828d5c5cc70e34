using System.Numerics;
using System.Runtime.InteropServices;
using Corvanth.Engine.UI;

namespace Corvanth.Engine.Backends.Raylib;

/// <summary>
/// What the canvases showed last, so the next frame can tell whether its draw lists would show the same:
/// every quad and glyph in draw order with its texture (and the texture's version) and clip, except
/// those wholly under a later quad that hides what is beneath it (opaque colour, square to the screen,
/// drawn white or from fully opaque texture pixels), so that a spinner turning under a dialog does not
/// count as a change.
/// </summary>
internal sealed class UIDrawSnapshot
{
    private struct Item
    {
        public byte Kind;          // 0 quad, 1 glyph
        public int Index;          // into quads or glyphs
        public Texture? Texture;
        public int Version;
        public bool Clipped;
        public Rect Clip;
        public Vector2 AxisX, AxisY;
    }

    private struct Cover
    {
        public Rect Area;
        public int Sequence;
    }

    private Item[] items = new Item[256];
    private UIVertex[] quads = new UIVertex[1024];
    private UIGlyph[] glyphs = new UIGlyph[256];
    private int itemCount, quadVertexCount, glyphCount;
    private Cover[] covers = new Cover[64];
    private int coverCount;
    private readonly Dictionary<(Texture2D Texture, int Version, int X0, int Y0, int X1, int Y1), bool> opaqueRegions = [];
    private bool valid;

    public void Invalidate() => valid = false;

    /// <summary>Whether the canvases' current draw lists show what was last taken.</summary>
    public bool Matches(IReadOnlyList<Canvas> all) => valid && Walk(all, store: false);

    /// <summary>Takes what the canvases' current draw lists show.</summary>
    public void Take(IReadOnlyList<Canvas> all)
    {
        Walk(all, store: true);
        valid = true;
    }

    private bool Walk(IReadOnlyList<Canvas> all, bool store)
    {
        FindCovers(all);
        int item = 0, vertex = 0, glyph = 0, sequence = 0;
        for (int c = 0; c < all.Count; c++)
        {
            if (!all[c].IsActiveAndEnabled) continue;
            UIDrawList list = all[c].DrawList;
            ReadOnlySpan<UIDrawCommand> commands = list.Commands;
            ReadOnlySpan<UIVertex> vertices = list.Vertices;
            ReadOnlySpan<UIGlyph> glyphList = list.Glyphs;
            for (int n = 0; n < commands.Length; n++)
            {
                ref readonly UIDrawCommand command = ref commands[n];
                int end = command.First + command.Count;
                if (command.Kind == UIDrawKind.Quads)
                {
                    for (int v = command.First; v + 3 < end; v += 4, sequence++)
                    {
                        ReadOnlySpan<UIVertex> quad = vertices.Slice(v, 4);
                        if (Hidden(BoundsOf(quad), sequence)) continue;
                        var entry = new Item { Kind = 0, Index = vertex, Texture = command.Texture, Version = command.Texture?.Version ?? 0, Clipped = command.Clipped, Clip = command.Clip };
                        if (store)
                        {
                            Grow(ref items, item + 1);
                            Grow(ref quads, vertex + 4);
                            items[item] = entry;
                            quad.CopyTo(quads.AsSpan(vertex));
                        }
                        else
                        {
                            // A render texture's pixels change without telling: never the same.
                            if (item >= itemCount || vertex + 4 > quadVertexCount || command.Texture is RenderTexture || !Same(items[item], entry)) return false;
                            if (!MemoryMarshal.AsBytes(quad).SequenceEqual(MemoryMarshal.AsBytes(quads.AsSpan(vertex, 4)))) return false;
                        }
                        item++;
                        vertex += 4;
                    }
                }
                else
                {
                    for (int g = command.First; g < end; g++, sequence++)
                    {
                        ref readonly UIGlyph glyphHere = ref glyphList[g];
                        if (command.AxisX.Y == 0f && command.AxisY.X == 0f && Hidden(GlyphBounds(glyphHere, command), sequence)) continue;
                        var entry = new Item { Kind = 1, Index = glyph, Clipped = command.Clipped, Clip = command.Clip, AxisX = command.AxisX, AxisY = command.AxisY };
                        if (store)
                        {
                            Grow(ref items, item + 1);
                            Grow(ref glyphs, glyph + 1);
                            items[item] = entry;
                            glyphs[glyph] = glyphHere;
                        }
                        else if (item >= itemCount || glyph >= glyphCount || !Same(items[item], entry) || !Same(glyphs[glyph], glyphHere)) return false;
                        item++;
                        glyph++;
                    }
                }
            }
        }
        if (store)
        {
            // Old entries past the counts keep their references until overwritten; the counts bound every read.
            itemCount = item;
            quadVertexCount = vertex;
            glyphCount = glyph;
            return true;
        }
        return item == itemCount;
    }

    private static bool Same(in Item a, in Item b) =>
        a.Kind == b.Kind && a.Index == b.Index && ReferenceEquals(a.Texture, b.Texture) && a.Version == b.Version
        && a.Clipped == b.Clipped && a.Clip == b.Clip && a.AxisX == b.AxisX && a.AxisY == b.AxisY;

    private static bool Same(in UIGlyph a, in UIGlyph b) =>
        a.Position == b.Position && a.Size == b.Size && a.Codepoint == b.Codepoint && a.Color.R == b.Color.R && a.Color.G == b.Color.G
        && a.Color.B == b.Color.B && a.Color.A == b.Color.A && ReferenceEquals(a.Face, b.Face) && a.Italic == b.Italic;

    /// <summary>The quads that hide what lies wholly under them, with their place in the draw order.</summary>
    private void FindCovers(IReadOnlyList<Canvas> all)
    {
        coverCount = 0;
        int sequence = 0;
        for (int c = 0; c < all.Count; c++)
        {
            if (!all[c].IsActiveAndEnabled) continue;
            UIDrawList list = all[c].DrawList;
            ReadOnlySpan<UIDrawCommand> commands = list.Commands;
            ReadOnlySpan<UIVertex> vertices = list.Vertices;
            for (int n = 0; n < commands.Length; n++)
            {
                ref readonly UIDrawCommand command = ref commands[n];
                if (command.Kind != UIDrawKind.Quads)
                {
                    sequence += command.Count;
                    continue;
                }
                int end = command.First + command.Count;
                for (int v = command.First; v + 3 < end; v += 4, sequence++)
                {
                    ReadOnlySpan<UIVertex> quad = vertices.Slice(v, 4);
                    if (!Opaque(quad, command.Texture, out Rect area)) continue;
                    if (command.Clipped) area = Intersect(area, command.Clip);
                    if (area.Width <= 0f || area.Height <= 0f) continue;
                    Grow(ref covers, coverCount + 1);
                    covers[coverCount++] = new Cover { Area = area, Sequence = sequence };
                }
            }
        }
    }

    /// <summary>
    /// Whether the quad at that place in the draw order (quads and glyphs counted together) lies wholly
    /// under a later cover, as of the last <see cref="Take"/>, or is fully transparent: drawing it changes no pixel.
    /// </summary>
    public bool Invisible(ReadOnlySpan<UIVertex> quad, int sequence)
    {
        if (quad[0].Color.A == 0 && quad[1].Color.A == 0 && quad[2].Color.A == 0 && quad[3].Color.A == 0) return true;
        return Hidden(BoundsOf(quad), sequence);
    }

    /// <summary>The same for a glyph (only one drawn square to the screen can be known to be covered).</summary>
    public bool Invisible(in UIGlyph glyph, in UIDrawCommand command, int sequence) =>
        glyph.Color.A == 0 || (command.AxisX.Y == 0f && command.AxisY.X == 0f && Hidden(GlyphBounds(glyph, command), sequence));

    private bool Hidden(Rect bounds, int sequence)
    {
        for (int k = 0; k < coverCount; k++)
        {
            ref readonly Cover cover = ref covers[k];
            if (cover.Sequence <= sequence) continue;
            Rect a = cover.Area;
            if (bounds.XMin >= a.XMin && bounds.XMax <= a.XMax && bounds.YMin >= a.YMin && bounds.YMax <= a.YMax) return true;
        }
        return false;
    }

    private bool Opaque(ReadOnlySpan<UIVertex> quad, Texture? texture, out Rect area)
    {
        area = default;
        for (int k = 0; k < 4; k++)
        {
            if (quad[k].Color.A != 255) return false;
        }
        // Square to the screen: two distinct x and two distinct y among the corners.
        Rect bounds = BoundsOf(quad);
        for (int k = 0; k < 4; k++)
        {
            Vector2 p = quad[k].Position;
            if ((p.X != bounds.XMin && p.X != bounds.XMax) || (p.Y != bounds.YMin && p.Y != bounds.YMax)) return false;
        }
        if (texture is not null && !OpaquePixels(texture, quad)) return false;
        area = bounds;
        return true;
    }

    private bool OpaquePixels(Texture texture, ReadOnlySpan<UIVertex> quad)
    {
        if (texture is not Texture2D t || t.Width <= 0 || t.Height <= 0) return false;
        float u0 = MathF.Min(MathF.Min(quad[0].Uv.X, quad[1].Uv.X), MathF.Min(quad[2].Uv.X, quad[3].Uv.X));
        float u1 = MathF.Max(MathF.Max(quad[0].Uv.X, quad[1].Uv.X), MathF.Max(quad[2].Uv.X, quad[3].Uv.X));
        float v0 = MathF.Min(MathF.Min(quad[0].Uv.Y, quad[1].Uv.Y), MathF.Min(quad[2].Uv.Y, quad[3].Uv.Y));
        float v1 = MathF.Max(MathF.Max(quad[0].Uv.Y, quad[1].Uv.Y), MathF.Max(quad[2].Uv.Y, quad[3].Uv.Y));
        if (u0 < 0f || v0 < 0f || u1 > 1f || v1 > 1f) return false;
        // Filtering reads a pixel beyond the edge: take one more on each side.
        int x0 = Math.Max(0, (int)MathF.Floor(u0 * t.Width) - 1), x1 = Math.Min(t.Width - 1, (int)MathF.Ceiling(u1 * t.Width));
        int y0 = Math.Max(0, (int)MathF.Floor(v0 * t.Height) - 1), y1 = Math.Min(t.Height - 1, (int)MathF.Ceiling(v1 * t.Height));
        var key = (t, t.Version, x0, y0, x1, y1);
        if (opaqueRegions.TryGetValue(key, out bool opaque)) return opaque;
        Color32[] pixels = t.Pixels;
        opaque = pixels.Length >= t.Width * t.Height;
        for (int y = y0; y <= y1 && opaque; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                if (pixels[y * t.Width + x].A != 255)
                {
                    opaque = false;
                    break;
                }
            }
        }
        if (opaqueRegions.Count > 4096) opaqueRegions.Clear();
        opaqueRegions[key] = opaque;
        return opaque;
    }

    private static Rect BoundsOf(ReadOnlySpan<UIVertex> quad)
    {
        Vector2 min = quad[0].Position, max = min;
        for (int k = 1; k < 4; k++)
        {
            min = Vector2.Min(min, quad[k].Position);
            max = Vector2.Max(max, quad[k].Position);
        }
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>A box sure to hold a glyph drawn at its position and size (square to the screen).</summary>
    private static Rect GlyphBounds(in UIGlyph glyph, in UIDrawCommand command)
    {
        float sx = MathF.Abs(command.AxisX.X), sy = MathF.Abs(command.AxisY.Y);
        float reach = glyph.Size * 2f;
        return Rect.MinMax(glyph.Position.X - reach * sx, glyph.Position.Y - reach * sy, glyph.Position.X + reach * sx, glyph.Position.Y + reach * sy);
    }

    private static Rect Intersect(Rect a, Rect b) =>
        Rect.MinMax(MathF.Max(a.XMin, b.XMin), MathF.Max(a.YMin, b.YMin), MathF.Min(a.XMax, b.XMax), MathF.Min(a.YMax, b.YMax));

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length < needed) Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }
}
