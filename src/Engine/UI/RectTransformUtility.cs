using System.Numerics;

namespace Corvanth.Engine.UI;

/// <summary>Conversions between screen pixels (origin bottom-left) and the planes of rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The point of <paramref name="rect"/>'s plane under a screen point, in the rectangle's local
    /// coordinates. Without a camera (screen overlay) the screen point is the world point; with one
    /// the camera's ray through the point meets the plane. False when the ray misses the plane.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = default;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out Vector3 world)) return false;
        Vector3 local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        worldPoint = default;
        Ray ray = camera is null || !camera
            ? new Ray(new Vector3(screenPoint.X, screenPoint.Y, -100_000f), Vector3.UnitZ)
            : camera.ScreenPointToRay(screenPoint);
        Vector3 normal = Vector3.Transform(Vector3.UnitZ, rect.Rotation);
        Vector3 origin = rect.Position;
        float denominator = Vector3.Dot(normal, ray.Direction);
        if (MathF.Abs(denominator) < 1e-8f) return false;
        float distance = Vector3.Dot(origin - ray.Origin, normal) / denominator;
        if (camera is not null && camera && distance < 0f) return false;
        worldPoint = ray.Origin + ray.Direction * distance;
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out Vector2 local) && rect.Rect.Contains(local);

    /// <summary>A world point in screen pixels: through the camera, or as it is without one.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world)
    {
        if (camera is null || !camera) return new Vector2(world.X, world.Y);
        Vector3 s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The axis-aligned screen box of a rectangle.</summary>
    public static Rect ScreenRect(RectTransform rect, Camera? camera)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            Vector2 s = WorldToScreenPoint(camera, corners[i]);
            xMin = MathF.Min(xMin, s.X); yMin = MathF.Min(yMin, s.Y);
            xMax = MathF.Max(xMax, s.X); yMax = MathF.Max(yMax, s.Y);
        }
        return Rect.MinMax(xMin, yMin, xMax, yMax);
    }
}
