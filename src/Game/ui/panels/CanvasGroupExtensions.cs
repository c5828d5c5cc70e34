using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// Shows and hides whole screens through their canvas group: interaction and input blocking switch at
/// once, the alpha fades on real time (0.25 s by default, its first step in the frame it starts), so a screen fades in over a paused world too, or jumps with <see cref="State"/>. A new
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

    /// <summary>
    /// The frame that starts a fade already shows its first step (the time this frame took, as the fade
    /// would have run it), so at a low frame rate the screen shows in the frame that opened it
    /// rather than one slow frame later.
    /// </summary>
    private static void Fade(CanvasGroup group, float to, float duration)
    {
        Tweens.Kill(group);
        float step = duration <= 0f ? 1f : Math.Clamp(Time.UnscaledDeltaTime / duration, 0f, 1f);
        group.Alpha += (to - group.Alpha) * step;
        if (step < 1f) group.TweenAlpha(to, duration * (1f - step)).SetUpdate(true);
        else group.Alpha = to;
    }
}
