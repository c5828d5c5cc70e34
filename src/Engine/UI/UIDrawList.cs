using System.Numerics;

namespace Corvanth.Engine.UI;

/// <summary>One corner of a UI quad: screen pixels (origin bottom-left), texture coordinates (v up) and colour.</summary>
public struct UIVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color32 Color;
}

/// <summary>One character to draw: where its baseline starts on screen, its size in UI units and its face.</summary>
public struct UIGlyph
{
    public Vector2 Position;
    public float Size;
    public int Codepoint;
    public Color32 Color;
    public FontFace Face;
    public bool Italic;
}

public enum UIDrawKind : byte
{
    Quads,
    Glyphs,
}

/// <summary>A run of quads (four vertices each) or glyphs sharing a texture, a clip rectangle and, for glyphs, the screen axes of their text.</summary>
public struct UIDrawCommand
{
    public UIDrawKind Kind;
    public Texture? Texture;
    public int First;
    public int Count;
    public bool Clipped;
    public Rect Clip;

    /// <summary>Screen pixels per UI unit along the text's x and y axes (glyph runs only).</summary>
    public Vector2 AxisX;
    public Vector2 AxisY;
}

/// <summary>
/// What one canvas layer draws, in order: quads and glyphs in screen pixels. Built on the CPU
/// every frame into arrays that only grow, so a settled UI builds it without allocating.
/// </summary>
public sealed class UIDrawList
{
    private UIVertex[] vertices = new UIVertex[256];
    private UIGlyph[] glyphs = new UIGlyph[256];
    private UIDrawCommand[] commands = new UIDrawCommand[64];
    private int vertexCount, glyphCount, commandCount;

    private Matrix4x4 matrix = Matrix4x4.Identity;
    private Camera? camera;
    private bool clipped;
    private Rect clip;

    public ReadOnlySpan<UIVertex> Vertices => vertices.AsSpan(0, vertexCount);
    public ReadOnlySpan<UIGlyph> Glyphs => glyphs.AsSpan(0, glyphCount);
    public ReadOnlySpan<UIDrawCommand> Commands => commands.AsSpan(0, commandCount);
    public int QuadCount => vertexCount / 4;

    public void Clear()
    {
        vertexCount = glyphCount = commandCount = 0;
        // Drop references held by old glyph and command entries lazily: they are overwritten before use.
    }

    internal bool IsClipped => clipped;
    internal Rect ClipRect => clip;

    /// <summary>Sets the placement that following quads are given in (local coordinates of a rectangle).</summary>
    internal void SetTransform(in Matrix4x4 localToWorld, Camera? projectWith, bool isClipped, Rect clipRect)
    {
        matrix = localToWorld;
        camera = projectWith;
        clipped = isClipped;
        clip = clipRect;
    }

    internal Vector2 ToScreen(float x, float y)
    {
        Vector3 world = Vector3.Transform(new Vector3(x, y, 0f), matrix);
        if (camera is null) return new Vector2(world.X, world.Y);
        Vector3 s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The screen box of a local rectangle under the current placement.</summary>
    internal Rect ScreenBounds(Rect local)
    {
        Vector2 a = ToScreen(local.XMin, local.YMin), b = ToScreen(local.XMax, local.YMin);
        Vector2 c = ToScreen(local.XMin, local.YMax), d = ToScreen(local.XMax, local.YMax);
        float xMin = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), xMax = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float yMin = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), yMax = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMax(xMin, yMin, xMax, yMax);
    }

    /// <summary>An axis-aligned local rectangle with a texture region.</summary>
    public void AddRect(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color32 color, Texture? texture)
    {
        if (x1 <= x0 || y1 <= y0) return;
        AddQuad(new Vector2(x0, y0), new Vector2(x0, y1), new Vector2(x1, y1), new Vector2(x1, y0),
            new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0), color, texture);
    }

    /// <summary>A quad (or a triangle, with the last corner repeated) given in local coordinates, corners in order.</summary>
    public void AddQuad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, Color32 color, Texture? texture)
    {
        if (color.A == 0) return;
        EnsureVertices(4);
        BeginCommand(UIDrawKind.Quads, texture, default, default);
        Span<UIVertex> v = vertices.AsSpan(vertexCount, 4);
        v[0] = new UIVertex { Position = ToScreen(p0.X, p0.Y), Uv = t0, Color = color };
        v[1] = new UIVertex { Position = ToScreen(p1.X, p1.Y), Uv = t1, Color = color };
        v[2] = new UIVertex { Position = ToScreen(p2.X, p2.Y), Uv = t2, Color = color };
        v[3] = new UIVertex { Position = ToScreen(p3.X, p3.Y), Uv = t3, Color = color };
        vertexCount += 4;
        commands[commandCount - 1].Count += 4;
    }

    /// <summary>A glyph whose baseline starts at a local point; <paramref name="size"/> is the em size in UI units.</summary>
    public void AddGlyph(float x, float y, float size, int codepoint, Color32 color, FontFace face, bool italic)
    {
        if (color.A == 0) return;
        if (glyphCount == glyphs.Length) Array.Resize(ref glyphs, glyphs.Length * 2);
        Vector2 origin = ToScreen(0f, 0f);
        Vector2 axisX = ToScreen(1f, 0f) - origin, axisY = ToScreen(0f, 1f) - origin;
        BeginCommand(UIDrawKind.Glyphs, null, axisX, axisY);
        glyphs[glyphCount++] = new UIGlyph
        {
            Position = origin + axisX * x + axisY * y,
            Size = size,
            Codepoint = codepoint,
            Color = color,
            Face = face,
            Italic = italic,
        };
        commands[commandCount - 1].Count++;
    }

    private void EnsureVertices(int extra)
    {
        if (vertexCount + extra > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + extra));
    }

    private void BeginCommand(UIDrawKind kind, Texture? texture, Vector2 axisX, Vector2 axisY)
    {
        if (commandCount > 0)
        {
            ref UIDrawCommand last = ref commands[commandCount - 1];
            if (last.Kind == kind && last.Clipped == clipped && (!clipped || last.Clip == clip))
            {
                if (kind == UIDrawKind.Quads && ReferenceEquals(last.Texture, texture)) return;
                if (kind == UIDrawKind.Glyphs && last.AxisX == axisX && last.AxisY == axisY) return;
            }
        }
        if (commandCount == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        commands[commandCount++] = new UIDrawCommand
        {
            Kind = kind,
            Texture = texture,
            First = kind == UIDrawKind.Quads ? vertexCount : glyphCount,
            Count = 0,
            Clipped = clipped,
            Clip = clip,
            AxisX = axisX,
            AxisY = axisY,
        };
    }
}
