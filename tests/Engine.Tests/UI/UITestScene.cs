/*
 * Gives UI tests a canvas to build on and simulated mouse and keyboard input. The static helpers
 * create rectangles and images under any parent, while the instance methods queue input on the
 * host and step it, so the effects can be checked as soon as they return.
 */
using System.Numerics;
using Corvanth.Engine.UI;

namespace Corvanth.Engine.Tests.UI;

/// <summary>A headless host with one screen-overlay canvas at scale 1, so UI units are screen pixels (1280x720).</summary>
internal sealed class UITestScene
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the
    /// canvas is created.
    /// </summary>
    public readonly HeadlessHost Host = new();
    public readonly Canvas Canvas;

    public UITestScene()
    {
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
        UISystem.UpdateLayout();
    }

    public RectTransform Root => Canvas.RectTransform;

    public static RectTransform Rect(Transform parent, string name, Vector2 size, Vector2? anchored = null)
    {
        RectTransform rt = UIFactory.CreateObject(name, parent);
        rt.SizeDelta = size;
        // Without a position the rectangle stays where CreateObject put it.
        if (anchored is { } a) rt.AnchoredPosition = a;
        return rt;
    }

    public static Image Box(Transform parent, string name, Vector2 size, Vector2? anchored = null)
    {
        RectTransform rt = Rect(parent, name, size, anchored);
        return rt.GameObject.AddComponent<Image>();
    }

    /// <summary>Screen centre of a rectangle.</summary>
    public static Vector2 Center(RectTransform rt) => RectTransformUtility.ScreenRect(rt, null).Center;

    public void MoveMouse(Vector2 p)
    {
        Host.Input.MousePosition = p;
        Host.Step();
    }

    public void Click(Vector2 p)
    {
        Host.Input.MousePosition = p;
        Host.Input.Press(KeyCode.Mouse0);
        // Press and release each get a frame of their own, so the UI sees the button go down
        // before it comes up.
        Host.Step();
        Host.Input.Release(KeyCode.Mouse0);
        Host.Step();
    }

    public void Click(RectTransform rt) => Click(Center(rt));

    public void Tap(KeyCode key, params KeyCode[] held)
    {
        foreach (KeyCode h in held) Host.Input.Press(h);
        Host.Input.Tap(key);
        Host.Step();
        // Held keys are released after the frame, so the release is processed only in the next
        // step.
        foreach (KeyCode h in held) Host.Input.Release(h);
    }

    public void Type(string text)
    {
        Host.Input.Type(text);
        Host.Step();
    }
}
