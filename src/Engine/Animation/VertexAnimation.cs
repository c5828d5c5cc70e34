using System.Numerics;

namespace Corvanth.Engine;

/// <summary>
/// Vertex-animation-texture materials: the shader <see cref="Material.VertexAnimationShader"/>
/// moves every vertex to a position read from a texture, so crowds of creatures animate without
/// bones. The position texture has one column per vertex and one row per frame; clips ("slices")
/// are stacked frames-per-slice rows apiece, slice 0 at the bottom; positions are stored within a
/// bounding box, 8 bits per axis. The skin texture stacks its slices the same way.
/// Per renderer, a <see cref="MaterialPropertyBlock"/> picks the skin and clip slices, the speed
/// and a time offset (the property names below); the clock is the game time.
/// </summary>
public static class VertexAnimation
{
    public const string MainTexIndex = "_MainTexIndex";
    public const string MainTexSlices = "_MainTexSlices";
    public const string VatTexture = "_VatTex";
    public const string VatTexIndex = "_VatTexIndex";
    public const string VatAnimSpeed = "_VatAnimSpeed";
    public const string AnimationTimeOffset = "_AnimationTimeOffset";
    public const string VatSlices = "_VatSlices";
    public const string VatFrames = "_VatFrames";
    public const string VatFrameRate = "_VatFrameRate";
    public const string VatBoundsMin = "_VatBoundsMin";
    public const string VatBoundsMax = "_VatBoundsMax";

    /// <summary>
    /// The two frames of a looping slice shown at <paramref name="time"/> and the blend between them,
    /// as the shader works it out: frame = (time × speed + offset) × frame rate, wrapped.
    /// </summary>
    public static (int Frame, int Next, float Blend) FrameAt(float time, float speed, float offset, float frameRate, int frames)
    {
        if (frames <= 0) return (0, 0, 0f);
        float f = (time * speed + offset) * frameRate;
        float wrapped = f - MathF.Floor(f / frames) * frames;
        int frame = Math.Clamp((int)MathF.Floor(wrapped), 0, frames - 1);
        return (frame, (frame + 1) % frames, wrapped - MathF.Floor(wrapped));
    }

    /// <summary>
    /// Bakes vertex positions (<c>[slice][frame][vertex]</c>, every slice with the same frame and
    /// vertex counts) into a position texture; gives back the box the positions are stored in.
    /// </summary>
    public static Texture2D Bake(Vector3[][][] slices, out Vector3 boundsMin, out Vector3 boundsMax)
    {
        if (slices.Length == 0 || slices[0].Length == 0 || slices[0][0].Length == 0)
            throw new ArgumentException("Nothing to bake: a vertex animation needs at least one slice, frame and vertex.", nameof(slices));
        int frames = slices[0].Length, vertices = slices[0][0].Length;
        boundsMin = new Vector3(float.MaxValue);
        boundsMax = new Vector3(float.MinValue);
        foreach (Vector3[][] slice in slices)
        {
            if (slice.Length != frames) throw new ArgumentException("Every slice needs the same number of frames.", nameof(slices));
            foreach (Vector3[] frame in slice)
            {
                if (frame.Length != vertices) throw new ArgumentException("Every frame needs the same number of vertices.", nameof(slices));
                foreach (Vector3 p in frame)
                {
                    boundsMin = Vector3.Min(boundsMin, p);
                    boundsMax = Vector3.Max(boundsMax, p);
                }
            }
        }
        Vector3 size = Vector3.Max(boundsMax - boundsMin, new Vector3(1e-4f));
        var texture = new Texture2D(vertices, slices.Length * frames) { FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Clamp, Name = "vat" };
        for (int s = 0; s < slices.Length; s++)
        {
            for (int f = 0; f < frames; f++)
            {
                for (int v = 0; v < vertices; v++)
                {
                    Vector3 n = (slices[s][f][v] - boundsMin) / size;
                    texture.SetPixel(v, s * frames + f, new Color32(ToByte(n.X), ToByte(n.Y), ToByte(n.Z), 255));
                }
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>The position a baked texture holds for one vertex of one frame of a slice.</summary>
    public static Vector3 Decode(Texture2D texture, int slice, int frame, int frames, int vertex, Vector3 boundsMin, Vector3 boundsMax)
    {
        Color32 c = texture.GetPixel(vertex, slice * frames + frame);
        return boundsMin + new Vector3(c.R, c.G, c.B) / 255f * (boundsMax - boundsMin);
    }

    /// <summary>Sets up a material to play a baked texture.</summary>
    public static void Configure(Material material, Texture2D positions, int slices, int frames, float frameRate, Vector3 boundsMin, Vector3 boundsMax, int skinSlices = 1)
    {
        material.Shader = Material.VertexAnimationShader;
        material.SetTexture(VatTexture, positions);
        material.SetFloat(VatSlices, slices);
        material.SetFloat(VatFrames, frames);
        material.SetFloat(VatFrameRate, frameRate);
        material.SetVector(VatBoundsMin, new Vector4(boundsMin, 0f));
        material.SetVector(VatBoundsMax, new Vector4(boundsMax, 0f));
        material.SetFloat(MainTexSlices, Math.Max(1, skinSlices));
        if (!material.HasProperty(VatAnimSpeed)) material.SetFloat(VatAnimSpeed, 1f);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
