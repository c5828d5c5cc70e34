using System.Numerics;

namespace Corvanth.Engine.UI;

/// <summary>The picker's white icons (tinted by their images), drawn once from distance functions like the rest of the skin.</summary>
internal static class PickerIcons
{
    private static Sprite? folder, file, arrowUp;

    public static Sprite Folder => folder ??= Sprite.Create(UISkin.Shape(48, 48, FolderDistance));
    public static Sprite File => file ??= Sprite.Create(UISkin.Shape(48, 48, FileDistance));
    public static Sprite ArrowUp => arrowUp ??= Sprite.Create(UISkin.Shape(48, 48, ArrowUpDistance));

    /// <summary>Signed distance to a rounded box (positive inside), y up.</summary>
    private static float Box(float x, float y, float minX, float minY, float maxX, float maxY, float radius)
    {
        float cx = (minX + maxX) * 0.5f, cy = (minY + maxY) * 0.5f;
        float qx = MathF.Abs(x - cx) - ((maxX - minX) * 0.5f - radius);
        float qy = MathF.Abs(y - cy) - ((maxY - minY) * 0.5f - radius);
        float outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length() + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
        return -outside;
    }

    // A body with a tab on its upper left; texture rows go bottom first, so high y is the top.
    private static float FolderDistance(float x, float y) =>
        MathF.Max(Box(x, y, 3f, 7f, 45f, 36f, 4f), Box(x, y, 3f, 30f, 21f, 41f, 3.5f));

    // A page with its upper right corner cut off and the folded flap marked by a thin gap.
    private static float FileDistance(float x, float y)
    {
        const float right = 39f, top = 45f, fold = 12f;
        var p = new Vector2(x, y);
        float page = Box(x, y, 9f, 3f, right, top, 3.5f);
        float belowCut = (right + top - fold - (x + y)) / MathF.Sqrt(2f);
        var corner = new Vector2(right - fold, top - fold);
        float crease = MathF.Min(UISkin.SegmentDistance(p, new Vector2(right - fold, top), corner), UISkin.SegmentDistance(p, corner, new Vector2(right, top - fold)));
        return MathF.Min(MathF.Min(page, belowCut), crease - 1.3f);
    }

    private static float ArrowUpDistance(float x, float y)
    {
        var p = new Vector2(x, y);
        float stem = UISkin.SegmentDistance(p, new Vector2(24f, 9f), new Vector2(24f, 37f));
        float left = UISkin.SegmentDistance(p, new Vector2(12f, 26f), new Vector2(24f, 38f));
        float right = UISkin.SegmentDistance(p, new Vector2(36f, 26f), new Vector2(24f, 38f));
        return 3.2f - MathF.Min(stem, MathF.Min(left, right));
    }
}
