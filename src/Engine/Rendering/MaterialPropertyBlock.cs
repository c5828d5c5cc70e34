/*
 * Stores named overrides in four dictionaries, one per value type, and combines them with a
 * material on request. The Set methods fill the dictionaries, and the static Resolve methods look
 * in the block first and fall back to the material when the block is null or lacks the name.
 * Nothing is written back to the material, so one block's values don't show on other renderers
 * that share it.
 */
using System.Numerics;

namespace Corvanth.Engine;

/// <summary>
/// Per-renderer values of named shader properties that override the shared material's without
/// copying it (so renderers keep sharing one material). "_Color" and "_MainTex" override the
/// material's main colour and texture.
/// </summary>
public sealed class MaterialPropertyBlock
{
    /// <summary>
    /// Names are compared ordinally, so case matters. The same name can sit in several dictionaries
    /// at once, since each type is looked up separately.
    /// </summary>
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);

    /// <summary>
    /// Counts entries, not values: a float set to 0 or a texture set to null still makes the block
    /// non-empty.
    /// </summary>
    public bool IsEmpty => floats.Count == 0 && colors.Count == 0 && vectors.Count == 0 && textures.Count == 0;

    public void SetFloat(string name, float value) => floats[name] = value;
    public void SetColor(string name, Color value) => colors[name] = value;
    public void SetVector(string name, Vector4 value) => vectors[name] = value;
    public void SetTexture(string name, Texture? value) => textures[name] = value;

    /// <summary>
    /// A missing name gives 0, the same as a stored 0; TryGetFloat tells the two apart.
    /// </summary>
    public float GetFloat(string name) => floats.TryGetValue(name, out float v) ? v : 0f;
    public Color GetColor(string name) => colors.TryGetValue(name, out Color v) ? v : Color.Black;
    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out Vector4 v) ? v : Vector4.Zero;
    public Texture? GetTexture(string name) => textures.TryGetValue(name, out Texture? v) ? v : null;

    public bool TryGetFloat(string name, out float value) => floats.TryGetValue(name, out value);
    public bool TryGetColor(string name, out Color value) => colors.TryGetValue(name, out value);
    public bool TryGetVector(string name, out Vector4 value) => vectors.TryGetValue(name, out value);
    public bool TryGetTexture(string name, out Texture? value) => textures.TryGetValue(name, out value);

    public void Clear()
    {
        floats.Clear();
        colors.Clear();
        vectors.Clear();
        textures.Clear();
    }

    internal void CopyFrom(MaterialPropertyBlock other)
    {
        // Without this check, copying a block onto itself would clear the very entries it is about
        // to read.
        if (ReferenceEquals(this, other)) return;
        Clear();
        foreach (var kv in other.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in other.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in other.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in other.textures) textures[kv.Key] = kv.Value;
    }

    /// <summary>A float as a renderer with this block and <paramref name="material"/> draws it: the block's value wins.</summary>
    public static float ResolveFloat(MaterialPropertyBlock? block, Material material, string name) =>
        block is not null && block.floats.TryGetValue(name, out float v) ? v : material.GetFloat(name);

    public static Vector4 ResolveVector(MaterialPropertyBlock? block, Material material, string name) =>
        block is not null && block.vectors.TryGetValue(name, out Vector4 v) ? v : material.GetVector(name);

    public static Texture? ResolveTexture(MaterialPropertyBlock? block, Material material, string name)
    {
        // Presence decides, not the value: a texture stored as null still wins and hides the
        // material's own.
        if (block is not null && block.textures.TryGetValue(name, out Texture? t)) return t;
        return name == Material.MainTextureProperty ? material.MainTexture : material.GetTexture(name);
    }

    public static Color ResolveColor(MaterialPropertyBlock? block, Material material, string name)
    {
        // With "_Color" red in the block and white on the material the result is red; without the
        // entry, the material's Color property is read rather than its named colours.
        if (block is not null && block.colors.TryGetValue(name, out Color c)) return c;
        return name == Material.ColorProperty ? material.Color : material.GetColor(name);
    }
}
