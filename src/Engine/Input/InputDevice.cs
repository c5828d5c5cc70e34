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
    // When the presses shown this frame happened, for the keys whose device says (NaN: it does not).
    internal readonly double[] PressTimes = NewPressTimes();
    private readonly List<int> timedKeys = [];

    private static double[] NewPressTimes()
    {
        var times = new double[Input.KeySlots];
        Array.Fill(times, double.NaN);
        return times;
    }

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

    /// <summary>When the key's press shown this frame happened, on the host's real clock (seconds); for this frame only.</summary>
    public void SetPressTime(KeyCode key, double seconds)
    {
        if ((uint)key >= Input.KeySlots) return;
        if (double.IsNaN(PressTimes[(int)key])) timedKeys.Add((int)key);
        PressTimes[(int)key] = seconds;
    }

    public void Type(string text) => TypedText.Append(text);

    public void Type(char c) => TypedText.Append(c);

    // A finger that begins and ends between two frames shows its beginning in the first frame and
    // its end in the next, so a quick tap reaches the UI as a press and a release.
    private readonly List<Touch> incoming = [];
    private readonly List<Touch> endsNextFrame = [];
    private readonly List<Touch> endsThisFrame = [];
    private readonly HashSet<int> beganSinceLastFrame = [];

    /// <summary>The fingers on the screen now; the host may call this more than once a frame.</summary>
    public void SetTouches(IEnumerable<Touch> touches)
    {
        incoming.Clear();
        incoming.AddRange(touches);
        TakeIncoming();
    }

    /// <summary>The fingers on the screen now, without allocating.</summary>
    public void SetTouchSpan(ReadOnlySpan<Touch> touches)
    {
        incoming.Clear();
        foreach (Touch touch in touches) incoming.Add(touch);
        TakeIncoming();
    }

    private void TakeIncoming()
    {
        for (int i = 0; i < incoming.Count; i++)
        {
            Touch touch = incoming[i];
            if (touch.Phase == TouchPhase.Began)
            {
                beganSinceLastFrame.Add(touch.FingerId);
                continue;
            }
            if (touch.Phase is not (TouchPhase.Ended or TouchPhase.Canceled) || !beganSinceLastFrame.Contains(touch.FingerId)) continue;
            int began = IndexOfFinger(Touches, touch.FingerId);
            if (began < 0) continue;
            endsNextFrame.RemoveAll(t => t.FingerId == touch.FingerId);
            endsNextFrame.Add(touch);
            Touch beginning = Touches[began];
            beginning.Position = touch.Position;
            incoming[i] = beginning;
        }
        // An end carried into this frame stays until the frame has seen it, even if the host lists the finger no more.
        foreach (Touch end in endsThisFrame)
        {
            if (IndexOfFinger(incoming, end.FingerId) < 0) incoming.Add(end);
        }
        Touches.Clear();
        Touches.AddRange(incoming);
    }

    private static int IndexOfFinger(List<Touch> touches, int fingerId)
    {
        for (int i = 0; i < touches.Count; i++)
        {
            if (touches[i].FingerId == fingerId) return i;
        }
        return -1;
    }

    /// <summary>Lets go of everything: keys, taps, typed text and fingers.</summary>
    public void ReleaseAll()
    {
        Array.Clear(Keys);
        TappedKeys.Clear();
        foreach (int key in timedKeys) PressTimes[key] = double.NaN;
        timedKeys.Clear();
        // Fingers, typed text and the pointer belong to the old input too; a reset engine starts with none.
        TypedText.Clear();
        Touches.Clear();
        endsNextFrame.Clear();
        endsThisFrame.Clear();
        beganSinceLastFrame.Clear();
        ScrollDelta = default;
        MouseDeltaOverride = null;
        MousePosition = default;
    }

    internal void EndFrame()
    {
        beganSinceLastFrame.Clear();
        // A carried end is shown for one frame only.
        foreach (Touch end in endsThisFrame)
        {
            int at = IndexOfFinger(Touches, end.FingerId);
            if (at >= 0 && Touches[at].Phase == end.Phase) Touches.RemoveAt(at);
        }
        endsThisFrame.Clear();
        if (endsNextFrame.Count > 0)
        {
            foreach (Touch end in endsNextFrame)
            {
                int at = IndexOfFinger(Touches, end.FingerId);
                if (at >= 0) Touches[at] = end;
                else Touches.Add(end);
            }
            endsThisFrame.AddRange(endsNextFrame);
            endsNextFrame.Clear();
        }
        TappedKeys.Clear();
        TypedText.Clear();
        ScrollDelta = default;
        MouseDeltaOverride = null;
        foreach (int key in timedKeys) PressTimes[key] = double.NaN;
        timedKeys.Clear();
    }
}
