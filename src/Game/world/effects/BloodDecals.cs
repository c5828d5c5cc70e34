using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>Lays blood decals where rays from an effect meet the ground, walls or bodies; nothing with the gore option off.</summary>
public static class BloodDecals
{
    public const string TemplatePrefix = "Effects/blood_";
    public const int Variants = 4;
    public const string DecalName = "blood";
    public const float Reach = 16f;

    /// <summary>Layers 0, 11, 18, 19 and 25.</summary>
    public const int Mask = 34342913;

    public const float Lifetime = 20f;

    /// <summary>Casts one ray and, where it hits, leaves a decal; true when it did.</summary>
    public static bool Cast(Vector3 origin, Vector3 direction)
    {
        if (!Physics.Raycast(origin, direction, out RaycastHit hit, Reach, Mask)) return false;
        GameObject? template = Resources.Load<GameObject>(TemplatePrefix + GameRandom.Range(0, Variants));
        if (template is null) return false;
        Vector3 normal = hit.Normal.LengthSquared() > 0f ? Vector3.Normalize(hit.Normal) : Vector3.UnitY;
        GameObject blood = EngineObject.Instantiate(template, hit.Point + normal * GameRandom.Range(0.04f, 0.06f), Quaternions.LookRotation(normal));
        blood.Transform.Rotate(Vector3.UnitZ, GameRandom.Range(0, 360));
        blood.Name = DecalName;
        if (NetworkEffects.model is { } effects) blood.Transform.SetParent(effects.Transform, true);
        blood.Transform.LocalScale = Vector3.One * GameRandom.Range(0.75f, 1.25f);
        EngineObject.Destroy(blood, Lifetime);
        return true;
    }
}
