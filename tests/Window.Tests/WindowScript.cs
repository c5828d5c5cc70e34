using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Corvanth.Window.Tests;

/// <summary>
/// What a scripted window run does to the input each frame, after the real devices were read: the keys
/// it holds or taps, where the pointer stands, and the picture it asks for next. Taps last a tenth of
/// a second (unscaled, so a paused world lets go of them too) and at least two frames, so a fast or
/// a slow machine sees the same press.
/// </summary>
public sealed class WindowScript
{
    private const double TapSeconds = 0.1;
    private readonly HashSet<KeyCode> held = [];
    // Every key the script ever touched is written each frame, so one it let go of reads as up.
    private readonly HashSet<KeyCode> touched = [];
    private readonly Dictionary<KeyCode, (double At, int Frame)> taps = [];

    /// <summary>Where the pointer stands (screen pixels, origin bottom-left), or wherever the real one is.</summary>
    public Vector2? Pointer { get; set; }

    /// <summary>The file name (in the screenshot folder) of the picture to take before the next frame.</summary>
    public string? Shot { get; set; }

    /// <summary>Whether a tap is still down.</summary>
    public bool Tapping => taps.Count > 0;

    public void Hold(KeyCode key)
    {
        held.Add(key);
        touched.Add(key);
    }

    public void Let(KeyCode key)
    {
        held.Remove(key);
        taps.Remove(key);
    }

    /// <summary>A key pressed and let go again on its own.</summary>
    public void Tap(KeyCode key)
    {
        Hold(key);
        taps[key] = (Time.UnscaledTime, Time.FrameCount);
    }

    /// <summary>The pointer over the middle of the widget and the left button tapped, as a player's click.</summary>
    public void Click(GameObject target)
    {
        Pointer = RectTransformUtility.ScreenRect((RectTransform)target.Transform, null).Center;
        Tap(KeyCode.Mouse0);
    }

    /// <summary>Whether a click at the middle of the widget reaches it (it is shown and nothing covers it).</summary>
    public static bool Clickable(GameObject? target)
    {
        if (target is null || !target.ActiveInHierarchy) return false;
        GameObject? hit = EventSystem.Raycast(RectTransformUtility.ScreenRect((RectTransform)target.Transform, null).Center);
        return hit is not null && hit.Transform.IsChildOf(target.Transform);
    }

    internal void Apply(InputDevice device)
    {
        foreach ((KeyCode key, (double at, int frame)) in taps.ToArray())
            if (Time.UnscaledTime - at >= TapSeconds && Time.FrameCount - frame >= 2) Let(key);
        foreach (KeyCode key in touched) device.SetKey(key, held.Contains(key));
        if (Pointer is { } pointer) device.MousePosition = pointer;
    }

    internal string? TakeShot()
    {
        if (Shot is not { } name) return null;
        Shot = null;
        return Path.Combine(WindowRun.ScreenshotFolder, name);
    }
}
