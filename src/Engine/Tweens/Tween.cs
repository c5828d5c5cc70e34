using System.Numerics;
using Corvanth.Engine.UI;

namespace Corvanth.Engine;

public enum LoopType
{
    /// <summary>Each cycle starts again from the start value.</summary>
    Restart,

    /// <summary>Cycles go forth and back.</summary>
    Yoyo,
}

internal enum TweenProperty
{
    None,
    CustomFloat,
    CustomVector,
    CanvasGroupAlpha,
    GraphicAlpha,
    GraphicColor,
    Scale,
    Position,
    LocalPosition,
    LocalEuler,
    LocalRotation,
    AnchoredPosition,
    SizeDelta,
}

/// <summary>
/// One animation of a value from where it is when the tween starts (after its delay) to an end
/// value over a duration, with an easing, loops, game or unscaled time. Made by <see cref="Tweens"/>
/// and the extension methods; configure it with the chained setters right after creating it.
/// </summary>
public class Tween
{
    internal TweenProperty Property;
    internal object? TargetObject;
    private Func<float>? getFloat;
    private Action<float>? setFloat;
    private Func<Vector3>? getVector;
    private Action<Vector3>? setVector;
    private Vector4 from, to;
    private bool relativeFrom;
    private float speed = -1f;

    internal float DurationValue;
    internal float DelayValue;
    internal int LoopCount = 1;
    internal LoopType Loop;
    internal Ease EaseValue = Tweens.DefaultEase;
    internal bool Unscaled;
    internal bool InSequence;

    /// <summary>In the service's own list (so a restart knows whether it has to go back in).</summary>
    internal bool Listed;
    internal int CreatedFrame;
    internal bool Started;
    internal double Position;
    private double delayLeft;
    private bool completedFired;

    private Action? onComplete, onUpdate, onKill, onStart;

    internal Tween() { }

    internal static Tween For(TweenProperty property, object? target, Vector4 end, float duration)
    {
        var t = new Tween { Property = property, TargetObject = target, to = end, DurationValue = MathF.Max(0f, duration) };
        t.delayLeft = 0;
        return t;
    }

    internal static Tween Custom(Func<float> getter, Action<float> setter, float end, float duration)
    {
        Tween t = For(TweenProperty.CustomFloat, null, new Vector4(end, 0f, 0f, 0f), duration);
        t.getFloat = getter;
        t.setFloat = setter;
        return t;
    }

    internal static Tween Custom(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        Tween t = For(TweenProperty.CustomVector, null, new Vector4(end, 0f), duration);
        t.getVector = getter;
        t.setVector = setter;
        return t;
    }

    /// <summary>Seconds of one cycle.</summary>
    public float Duration => DurationValue;
    public float Delay => DelayValue;
    public int Loops => LoopCount;
    public object? Target => TargetObject;

    public bool IsActive { get; internal set; } = true;
    public bool IsPaused { get; private set; }
    public bool IsPlaying => IsActive && !IsPaused;
    public bool IsComplete { get; private set; }

    /// <summary>Seconds played (all cycles, without the delay).</summary>
    public float Elapsed => (float)Position;

    /// <summary>The part of all cycles played, 0..1 (0 for endless loops until they are killed).</summary>
    public float Progress
    {
        get
        {
            double total = TotalDuration;
            if (double.IsInfinity(total)) return 0f;
            return total <= 0 ? (IsComplete ? 1f : 0f) : (float)Math.Clamp(Position / total, 0, 1);
        }
    }

    internal double TotalDuration => LoopCount < 0 ? double.PositiveInfinity : (double)DurationValue * LoopCount;

    /// <summary>Delay plus all cycles: the time the tween takes inside a sequence.</summary>
    internal double FullDuration => DelayValue + (LoopCount < 0 ? DurationValue : (double)DurationValue * LoopCount);

    public Tween SetEase(Ease ease) { EaseValue = ease; return this; }

    /// <summary>Sets the easing by its stored number (unknown numbers ease linearly).</summary>
    public Tween SetEase(int easeId) => SetEase(Enum.IsDefined(typeof(Ease), easeId) ? (Ease)easeId : Ease.Linear);

    public Tween SetDelay(float seconds) { DelayValue = MathF.Max(0f, seconds); delayLeft = DelayValue; return this; }

    /// <summary>Plays <paramref name="loops"/> cycles (-1 without end).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        LoopCount = loops == 0 ? 1 : loops < 0 ? -1 : loops;
        Loop = type;
        return this;
    }

    /// <summary>True: runs on unscaled time (menus while the game is paused); false: on game time.</summary>
    public Tween SetUpdate(bool unscaledTime) { Unscaled = unscaledTime; return this; }

    public Tween SetTarget(object target) { TargetObject = target; return this; }

    /// <summary>Starts from this value instead of the current one.</summary>
    public Tween From(float value) { from = new Vector4(value, 0f, 0f, 0f); relativeFrom = true; return this; }
    public Tween From(Vector3 value) { from = new Vector4(value, 0f); relativeFrom = true; return this; }

    /// <summary>Turns the duration into a speed in units per second (the duration follows from the distance at the start).</summary>
    public Tween SetSpeedBased(float unitsPerSecond) { speed = unitsPerSecond; return this; }

    public Tween OnComplete(Action action) { onComplete += action; return this; }
    public Tween OnUpdate(Action action) { onUpdate += action; return this; }
    public Tween OnKill(Action action) { onKill += action; return this; }
    public Tween OnStart(Action action) { onStart += action; return this; }

    public void Pause() => IsPaused = true;
    public void Play() => IsPaused = false;

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Complete();
        IsActive = false;
        try { onKill?.Invoke(); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Jumps to the end (endless loops end on a whole cycle) and runs the completion.</summary>
    public void Complete()
    {
        if (!IsActive || IsComplete) return;
        if (!Started) Begin();
        Position = double.IsInfinity(TotalDuration) ? DurationValue : TotalDuration;
        Render(true);
        Finish();
    }

    /// <summary>
    /// Plays the tween again from its start, also after it completed or was killed: its delay
    /// waits again, start values are read again when it begins, completion runs again at the end.
    /// Like a new tween it starts counting in the next frame. A tween inside a sequence restarts
    /// with its sequence, not on its own.
    /// </summary>
    public void Restart()
    {
        if (InSequence) return;
        ResetToStart();
        IsPaused = false;
        CreatedFrame = Time.FrameCount;
        IsActive = true;
        if (!Listed) Tweens.Relist(this);
    }

    /// <summary>Back to the state of a tween not yet begun.</summary>
    internal virtual void ResetToStart()
    {
        Started = false;
        Position = 0;
        delayLeft = DelayValue;
        IsComplete = false;
        completedFired = false;
    }

    private void Finish()
    {
        IsComplete = true;
        if (completedFired) return;
        completedFired = true;
        try { onComplete?.Invoke(); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Advances by a frame; false once the tween is over (completed or killed).</summary>
    internal bool Advance(double dt)
    {
        if (!IsActive) return false;
        if (TargetDestroyed())
        {
            IsActive = false;
            return false;
        }
        if (IsPaused || IsComplete) return !IsComplete;
        if (delayLeft > 0)
        {
            delayLeft -= dt;
            if (delayLeft > 1e-9) return true;
            dt = -delayLeft;
            delayLeft = 0;
        }
        if (!Started) Begin();
        Position += dt;
        double total = TotalDuration;
        bool done = Position >= total - 1e-6;
        if (done) Position = total;
        Render(done);
        if (!done) return true;
        Finish();
        // The completion may have restarted the tween; then it stays in the list.
        if (!IsComplete) return IsActive;
        IsActive = false;
        return false;
    }

    private bool TargetDestroyed() => TargetObject is EngineObject eo && eo.IsDestroyed;

    internal void Begin()
    {
        Started = true;
        delayLeft = 0;
        if (!relativeFrom) from = Read();
        if (speed > 0f)
        {
            float distance = Property switch
            {
                TweenProperty.CustomFloat or TweenProperty.CanvasGroupAlpha or TweenProperty.GraphicAlpha => MathF.Abs(to.X - from.X),
                TweenProperty.LocalRotation => Quaternions.Angle(AsQuaternion(from), AsQuaternion(to)),
                _ => Vector4.Distance(from, to),
            };
            DurationValue = distance / speed;
        }
        try { onStart?.Invoke(); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Applies the value at the current position.</summary>
    internal virtual void Render(bool atEnd)
    {
        float d = DurationValue;
        double p = Position;
        int cycle;
        double local;
        if (d <= 0f)
        {
            cycle = Math.Max(0, LoopCount - 1);
            local = 1;
            d = 1f;
        }
        else if (atEnd && LoopCount > 0)
        {
            cycle = LoopCount - 1;
            local = d;
        }
        else
        {
            cycle = (int)Math.Floor(p / d);
            local = p - cycle * (double)d;
        }
        float fraction = (float)(local / d);
        if (Loop == LoopType.Yoyo && (cycle & 1) == 1) fraction = 1f - fraction;
        float eased = Easing.Evaluate(EaseValue, fraction);
        if (Property == TweenProperty.LocalRotation)
        {
            // Rotations turn the short way round, whatever Euler angles they were given as.
            ((Transform)TargetObject!).LocalRotation = Quaternion.Slerp(AsQuaternion(from), AsQuaternion(to), eased);
        }
        else
        {
            Write(Vector4.Lerp(from, to, eased));
        }
        try { onUpdate?.Invoke(); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Plays the tween at a time within its full length (sequences drive their parts this way).</summary>
    internal void GotoFull(double time)
    {
        if (!Started) Begin();
        double total = LoopCount < 0 ? DurationValue : TotalDuration;
        Position = Math.Clamp(time - DelayValue, 0, total);
        Render(Position >= total);
    }

    private Vector4 Read()
    {
        switch (Property)
        {
            case TweenProperty.CustomFloat: return new Vector4(getFloat!(), 0f, 0f, 0f);
            case TweenProperty.CustomVector: return new Vector4(getVector!(), 0f);
            case TweenProperty.CanvasGroupAlpha: return new Vector4(((CanvasGroup)TargetObject!).Alpha, 0f, 0f, 0f);
            case TweenProperty.GraphicAlpha: return new Vector4(((Graphic)TargetObject!).Color.A, 0f, 0f, 0f);
            case TweenProperty.GraphicColor: { Color c = ((Graphic)TargetObject!).Color; return new Vector4(c.R, c.G, c.B, c.A); }
            case TweenProperty.Scale: return new Vector4(((Transform)TargetObject!).LocalScale, 0f);
            case TweenProperty.Position: return new Vector4(((Transform)TargetObject!).Position, 0f);
            case TweenProperty.LocalPosition: return new Vector4(((Transform)TargetObject!).LocalPosition, 0f);
            case TweenProperty.LocalEuler: return new Vector4(((Transform)TargetObject!).LocalEulerAngles, 0f);
            case TweenProperty.LocalRotation: { Quaternion q = ((Transform)TargetObject!).LocalRotation; return new Vector4(q.X, q.Y, q.Z, q.W); }
            case TweenProperty.AnchoredPosition: { Vector2 a = ((RectTransform)TargetObject!).AnchoredPosition; return new Vector4(a, 0f, 0f); }
            case TweenProperty.SizeDelta: { Vector2 s = ((RectTransform)TargetObject!).SizeDelta; return new Vector4(s, 0f, 0f); }
            default: return Vector4.Zero;
        }
    }

    private void Write(Vector4 v)
    {
        switch (Property)
        {
            case TweenProperty.CustomFloat: setFloat!(v.X); break;
            case TweenProperty.CustomVector: setVector!(new Vector3(v.X, v.Y, v.Z)); break;
            case TweenProperty.CanvasGroupAlpha: ((CanvasGroup)TargetObject!).Alpha = v.X; break;
            case TweenProperty.GraphicAlpha: { var g = (Graphic)TargetObject!; g.Color = g.Color.WithAlpha(v.X); break; }
            case TweenProperty.GraphicColor: ((Graphic)TargetObject!).Color = new Color(v.X, v.Y, v.Z, v.W); break;
            case TweenProperty.Scale: ((Transform)TargetObject!).LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case TweenProperty.Position: ((Transform)TargetObject!).Position = new Vector3(v.X, v.Y, v.Z); break;
            case TweenProperty.LocalPosition: ((Transform)TargetObject!).LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case TweenProperty.LocalEuler: ((Transform)TargetObject!).LocalEulerAngles = new Vector3(v.X, v.Y, v.Z); break;
            case TweenProperty.AnchoredPosition: ((RectTransform)TargetObject!).AnchoredPosition = new Vector2(v.X, v.Y); break;
            case TweenProperty.SizeDelta: ((RectTransform)TargetObject!).SizeDelta = new Vector2(v.X, v.Y); break;
        }
    }

    private static Quaternion AsQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>Forgets the start value so a sequence played backwards can restart it.</summary>
    internal void Rewind()
    {
        if (!Started) return;
        Position = 0;
        Render(false);
    }
}
