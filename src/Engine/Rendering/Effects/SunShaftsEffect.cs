using System.Numerics;

namespace Corvanth.Engine;

/// <summary>
/// Light shafts streaming from the sun where the sky shows between objects: the sky is blurred
/// radially from the sun's place on screen, tinted by <see cref="Color"/> and added. The sun's place
/// is <see cref="Sun"/> (a node placed where the sun is seen) or, without one, far along the
/// backward direction of the brightest directional light. Nothing is added while the sun is behind the camera.
/// </summary>
public sealed class SunShaftsEffect : CameraEffect
{
    public override int Order => 10;

    public Color Color { get; set; } = new(1f, 0.95f, 0.8f);

    /// <summary>Where the sun is (for example a far child of the sun light).</summary>
    public Transform? Sun { get; set; }

    public float Intensity { get; set; } = 1f;

    /// <summary>How far across the screen (0..1 of its height) the shafts reach.</summary>
    public float Length { get; set; } = 0.6f;

    public override bool HasEffect => Intensity > 0f;

    /// <summary>The sun in the camera's viewport (0..1 with the origin bottom-left), or null when it is behind the camera.</summary>
    public Vector2? SunViewportPosition(Camera camera)
    {
        Vector3 world;
        if (Sun is { } node && !node.IsDestroyed) world = node.Position;
        else if (Light.Sun is { } light) world = camera.Transform.Position - light.Transform.Forward * camera.FarClipPlane * 0.5f;
        else return null;
        Vector3 viewport = camera.WorldToViewportPoint(world);
        if (viewport.Z <= 0f) return null;
        return new Vector2(viewport.X, viewport.Y);
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        var s = (SunShaftsEffect)source;
        Color = s.Color;
        Sun = s.Sun is null ? null : map.Remap(s.Sun);
        Intensity = s.Intensity;
        Length = s.Length;
    }
}
