using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The scene's day/night clock, lighting and weather.</summary>
public partial class Sun : Behaviour
{
    /// <summary>The scene's sun, or none.</summary>
    public static Sun? tool;

    /// <summary>The sun's light; the graphics settings copy its colour.</summary>
    public static Light? directionalLight;

    /// <summary>The fog object the fog option switches on and off.</summary>
    public GameObject? fog;

    protected override void Awake()
    {
        tool = this;
        directionalLight ??= GetComponent<Light>();
    }

    protected override void OnDestroy()
    {
        if (tool == this) tool = null;
    }
}
