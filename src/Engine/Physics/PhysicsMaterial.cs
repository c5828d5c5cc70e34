namespace Corvanth.Engine;

/// <summary>
/// What a collider is made of: a name (footsteps and impacts choose sounds and effects by it) and
/// the friction and bounciness that rigid bodies feel on contact.
/// </summary>
public sealed class PhysicsMaterial : EngineObject
{
    private float dynamicFriction = 0.6f;
    private float staticFriction = 0.6f;
    private float bounciness;

    public PhysicsMaterial() : this("Default") { }

    public PhysicsMaterial(string name)
    {
        Name = name;
    }

    /// <summary>Friction while sliding, 0 (ice) and up.</summary>
    public float DynamicFriction
    {
        get => dynamicFriction;
        set => dynamicFriction = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Friction at rest, 0 and up.</summary>
    public float StaticFriction
    {
        get => staticFriction;
        set => staticFriction = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>0 (no bounce) to 1 (keeps all its speed).</summary>
    public float Bounciness
    {
        get => bounciness;
        set => bounciness = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }
}
