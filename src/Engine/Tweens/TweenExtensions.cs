using System.Numerics;
using Corvanth.Engine.UI;

namespace Corvanth.Engine;

/// <summary>Tweens of the common properties; each tween's target is the object, so <see cref="Tweens.Kill"/> finds it.</summary>
public static class TweenExtensions
{
    public static Tween TweenAlpha(this CanvasGroup group, float to, float duration) =>
        Tweens.Make(TweenProperty.CanvasGroupAlpha, group, new Vector4(to, 0f, 0f, 0f), duration);

    public static Tween TweenAlpha(this Graphic graphic, float to, float duration) =>
        Tweens.Make(TweenProperty.GraphicAlpha, graphic, new Vector4(to, 0f, 0f, 0f), duration);

    public static Tween TweenColor(this Graphic graphic, Color to, float duration) =>
        Tweens.Make(TweenProperty.GraphicColor, graphic, new Vector4(to.R, to.G, to.B, to.A), duration);

    public static Tween TweenScale(this Transform transform, Vector3 to, float duration) =>
        Tweens.Make(TweenProperty.Scale, transform, new Vector4(to, 0f), duration);

    public static Tween TweenScale(this Transform transform, float to, float duration) => transform.TweenScale(new Vector3(to), duration);

    public static Tween TweenPosition(this Transform transform, Vector3 to, float duration) =>
        Tweens.Make(TweenProperty.Position, transform, new Vector4(to, 0f), duration);

    public static Tween TweenLocalPosition(this Transform transform, Vector3 to, float duration) =>
        Tweens.Make(TweenProperty.LocalPosition, transform, new Vector4(to, 0f), duration);

    public static Tween TweenLocalEuler(this Transform transform, Vector3 to, float duration) =>
        Tweens.Make(TweenProperty.LocalEuler, transform, new Vector4(to, 0f), duration);

    /// <summary>Turns the local rotation to <paramref name="to"/> the short way round (spherical interpolation).</summary>
    public static Tween TweenLocalRotation(this Transform transform, Quaternion to, float duration)
    {
        to = Quaternion.Normalize(to);
        return Tweens.Make(TweenProperty.LocalRotation, transform, new Vector4(to.X, to.Y, to.Z, to.W), duration);
    }

    /// <summary>
    /// Turns the local rotation to the rotation of these Euler angles (degrees) the short way round,
    /// so angles past 180 or below 0 never spin the object the long way (unlike <see cref="TweenLocalEuler"/>).
    /// </summary>
    public static Tween TweenLocalRotation(this Transform transform, Vector3 eulerDegrees, float duration) =>
        transform.TweenLocalRotation(Quaternions.Euler(eulerDegrees), duration);

    public static Tween TweenAnchoredPosition(this RectTransform rect, Vector2 to, float duration) =>
        Tweens.Make(TweenProperty.AnchoredPosition, rect, new Vector4(to, 0f, 0f), duration);

    public static Tween TweenSize(this RectTransform rect, Vector2 to, float duration) =>
        Tweens.Make(TweenProperty.SizeDelta, rect, new Vector4(to, 0f, 0f), duration);
}
