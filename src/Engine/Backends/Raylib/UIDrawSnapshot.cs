using System.Runtime.InteropServices;
using Corvanth.Engine.UI;

namespace Corvanth.Engine.Backends.Raylib;

/// <summary>
/// A copy of what the canvases drew last (their commands, quads and glyphs, and the version of each
/// texture a command used), so the next frame can tell whether its draw lists would draw the same.
/// </summary>
internal sealed class UIDrawSnapshot
{
    private UIVertex[] vertices = new UIVertex[256];
    private UIGlyph[] glyphs = new UIGlyph[64];
    private UIDrawCommand[] commands = new UIDrawCommand[64];
    private int[] textureVersions = new int[64];
    private int[] canvasCounts = new int[16]; // per active canvas: commands, vertices, glyphs
    private int canvases, vertexCount, glyphCount, commandCount;
    private bool valid;

    public void Invalidate() => valid = false;

    /// <summary>Whether the canvases' current draw lists are the ones last taken.</summary>
    public bool Matches(IReadOnlyList<Canvas> all)
    {
        if (!valid) return false;
        int c = 0, v = 0, g = 0, k = 0;
        for (int i = 0; i < all.Count; i++)
        {
            if (!all[i].IsActiveAndEnabled) continue;
            if (c == canvases) return false;
            UIDrawList list = all[i].DrawList;
            ReadOnlySpan<UIDrawCommand> cmds = list.Commands;
            ReadOnlySpan<UIVertex> verts = list.Vertices;
            ReadOnlySpan<UIGlyph> glys = list.Glyphs;
            if (canvasCounts[c * 3] != cmds.Length || canvasCounts[c * 3 + 1] != verts.Length || canvasCounts[c * 3 + 2] != glys.Length) return false;
            if (!MemoryMarshal.AsBytes(verts).SequenceEqual(MemoryMarshal.AsBytes(vertices.AsSpan(v, verts.Length)))) return false;
            for (int n = 0; n < cmds.Length; n++)
            {
                ref readonly UIDrawCommand a = ref cmds[n];
                ref readonly UIDrawCommand b = ref commands[k + n];
                if (a.Kind != b.Kind || !ReferenceEquals(a.Texture, b.Texture) || a.First != b.First || a.Count != b.Count
                    || a.Clipped != b.Clipped || a.Clip != b.Clip || a.AxisX != b.AxisX || a.AxisY != b.AxisY) return false;
                // A render texture's pixels change without telling: never the same.
                if (a.Texture is RenderTexture || (a.Texture is not null && a.Texture.Version != textureVersions[k + n])) return false;
            }
            for (int n = 0; n < glys.Length; n++)
            {
                ref readonly UIGlyph a = ref glys[n];
                ref readonly UIGlyph b = ref glyphs[g + n];
                if (a.Position != b.Position || a.Size != b.Size || a.Codepoint != b.Codepoint || a.Color.R != b.Color.R || a.Color.G != b.Color.G
                    || a.Color.B != b.Color.B || a.Color.A != b.Color.A || !ReferenceEquals(a.Face, b.Face) || a.Italic != b.Italic) return false;
            }
            c++;
            v += verts.Length;
            g += glys.Length;
            k += cmds.Length;
        }
        return c == canvases;
    }

    /// <summary>Copies the canvases' current draw lists.</summary>
    public void Take(IReadOnlyList<Canvas> all)
    {
        canvases = vertexCount = glyphCount = commandCount = 0;
        for (int i = 0; i < all.Count; i++)
        {
            if (!all[i].IsActiveAndEnabled) continue;
            UIDrawList list = all[i].DrawList;
            ReadOnlySpan<UIDrawCommand> cmds = list.Commands;
            ReadOnlySpan<UIVertex> verts = list.Vertices;
            ReadOnlySpan<UIGlyph> glys = list.Glyphs;
            Grow(ref canvasCounts, canvases * 3 + 3);
            canvasCounts[canvases * 3] = cmds.Length;
            canvasCounts[canvases * 3 + 1] = verts.Length;
            canvasCounts[canvases * 3 + 2] = glys.Length;
            canvases++;
            Grow(ref vertices, vertexCount + verts.Length);
            verts.CopyTo(vertices.AsSpan(vertexCount));
            vertexCount += verts.Length;
            Grow(ref glyphs, glyphCount + glys.Length);
            glys.CopyTo(glyphs.AsSpan(glyphCount));
            glyphCount += glys.Length;
            Grow(ref commands, commandCount + cmds.Length);
            Grow(ref textureVersions, commandCount + cmds.Length);
            for (int n = 0; n < cmds.Length; n++)
            {
                commands[commandCount + n] = cmds[n];
                textureVersions[commandCount + n] = cmds[n].Texture?.Version ?? 0;
            }
            commandCount += cmds.Length;
        }
        // Old entries past the counts keep their references until overwritten; the counts bound every read.
        valid = true;
    }

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length < needed) Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }
}
