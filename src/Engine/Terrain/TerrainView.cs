using System.Numerics;

namespace Corvanth.Engine;

/// <summary>What a terrain needs of a camera to choose its chunks, levels and detail patches.</summary>
internal readonly struct TerrainView
{
    /// <summary>World to clip space (row vectors), for frustum tests of world boxes.</summary>
    public readonly Matrix4x4 ViewProjection;
    public readonly Vector3 Eye;

    /// <summary>Screen pixels covered by one metre at one metre's distance (perspective), or at any distance (orthographic).</summary>
    public readonly float PixelsPerMetre;
    public readonly bool Orthographic;

    public TerrainView(Matrix4x4 viewProjection, Vector3 eye, float pixelsPerMetre, bool orthographic)
    {
        ViewProjection = viewProjection;
        Eye = eye;
        PixelsPerMetre = pixelsPerMetre;
        Orthographic = orthographic;
    }

    public static TerrainView Of(Camera camera)
    {
        float height = camera.PixelHeight;
        float ppm = camera.Orthographic
            ? height / (2f * MathF.Max(camera.OrthographicSize, 1e-3f))
            : height / (2f * MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * 0.5f * Mathf.Deg2Rad));
        return new TerrainView(camera.GpuViewMatrix * camera.ProjectionMatrix, camera.Transform.Position, ppm, camera.Orthographic);
    }
}
