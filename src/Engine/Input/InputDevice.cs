using System.Numerics;
using System.Text;

namespace Corvanth.Engine;

/// <summary>
/// The raw input a host writes before each frame: the window backend from the real devices, the
/// headless host from a test script. Keys stay held until released; taps, typed text and scroll
/// last one frame.
/// </summary>
public sealed class InputDevice
{
    internal readonly bool[] Keys = new bool[Input.KeySlots];
    internal readonly List<int> TappedKeys = [];
    internal readonly StringBuilder TypedText = new();
    internal readonly List<Touch> Touches = [];

    public Vector2 MousePosition { get; set; }
    public Vector2 ScrollDelta { get; set; }

    /// <summary>Set by a backend whose cursor is locked: the relative motion it measured this frame.</summary>
    public Vector2? MouseDeltaOverride { get; set; }

    public void Press(KeyCode key)
    {
        if ((uint)key < Input.KeySlots) Keys[(int)key] = true;
    }

    public void Release(KeyCode key)
    {
        if ((uint)key < Input.KeySlots) Keys[(int)key] = false;
    }

    /// <summary>Pressed and released within the next frame.</summary>
    public void Tap(KeyCode key) => TappedKeys.Add((int)key);

    public void SetKey(KeyCode key, bool held)
    {
        if (held) Press(key);
        else Release(key);
    }

    public bool IsHeld(KeyCode key) => (uint)key < Input.KeySlots && Keys[(int)key];

    public void Type(string text) => TypedText.Append(text);

    public void Type(char c) => TypedText.Append(c);

    public void SetTouches(IEnumerable<Touch> touches)
    {
        Touches.Clear();
        Touches.AddRange(touches);
    }

    /// <summary>Lets go of everything: keys, taps, typed text and fingers.</summary>
    public void ReleaseAll()
    {
        Array.Clear(Keys);
        TappedKeys.Clear();
        // Fingers, typed text and the pointer belong to the old input too; a reset engine starts with none.
        TypedText.Clear();
        Touches.Clear();
        ScrollDelta = default;
        MouseDeltaOverride = null;
        MousePosition = default;
    }

    internal void EndFrame()
    {
        TappedKeys.Clear();
        TypedText.Clear();
        ScrollDelta = default;
        MouseDeltaOverride = null;
    }
}
