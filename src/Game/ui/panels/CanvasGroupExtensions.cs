using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// Shows and hides whole screens through their canvas group: interaction and input blocking switch at
/// once, the alpha fades on real time (0.25 s by default) or jumps with <see cref="State"/>. A new
/// fade or switch on a group stops the fade still running on it, so the last call always decides
/// what the group ends up looking like.
/// </summary>
public static class CanvasGroupExtensions
{
    public const float FadeDuration = 0.25f;

    public static void Show(this CanvasGroup? group) => Show(group, FadeDuration);

    public static void Show(this CanvasGroup? group, float duration)
    {
        if (group is null || !group) return;
        group.Interactable = true;
        group.BlocksRaycasts = true;
        Fade(group, 1f, duration);
    }

    public static void Hide(this CanvasGroup? group) => Hide(group, FadeDuration);

    public static void Hide(this CanvasGroup? group, float duration)
    {
        if (group is null || !group) return;
        Fade(group, 0f, duration);
        group.Interactable = false;
        group.BlocksRaycasts = false;
    }

    /// <summary>Switches at once; nothing happens (the alpha is left alone) when the group already is in that state.</summary>
    public static void State(this CanvasGroup? group, bool on)
    {
        if (group is null || !group || group.Interactable == on) return;
        Tweens.Kill(group);
        group.Alpha = on ? 1f : 0f;
        group.Interactable = on;
        group.BlocksRaycasts = on;
    }

    private static void Fade(CanvasGroup group, float to, float duration)
    {
        Tweens.Kill(group);
        // On real time: a screen fades in over a paused world too.
        group.TweenAlpha(to, duration).SetUpdate(true);
    }
}
