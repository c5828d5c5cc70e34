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

    public static Tween TweenAnchoredPosition(this RectTransform rect, Vector2 to, float duration) =>
        Tweens.Make(TweenProperty.AnchoredPosition, rect, new Vector4(to, 0f, 0f), duration);

    public static Tween TweenSize(this RectTransform rect, Vector2 to, float duration) =>
        Tweens.Make(TweenProperty.SizeDelta, rect, new Vector4(to, 0f, 0f), duration);
}
