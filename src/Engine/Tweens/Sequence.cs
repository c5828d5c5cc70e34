namespace Corvanth.Engine;

/// <summary>
/// Tweens and callbacks on one timeline: <see cref="Append"/> adds after the end, <see cref="Join"/>
/// alongside the last appended one, <see cref="Insert"/> at a time; intervals add waiting time.
/// A tween inside a sequence takes its start value when the timeline first reaches it. Loops and
/// yoyo apply to the whole timeline.
/// </summary>
public sealed class Sequence : Tween
{
    private struct Part
    {
        public Tween Tween;
        public double At;

        /// <summary>Played to its end while the play head moves forwards: nothing to redraw until it goes back.</summary>
        public bool Settled;
    }

    private readonly List<Part> parts = [];
    private readonly List<(double At, Action Action)> callbacks = [];
    private double lastAppendAt;
    private double previousTime = -1;

    internal Sequence()
    {
        Property = TweenProperty.None;
        EaseValue = Ease.Linear;
    }

    private Sequence Add(Tween tween, double at)
    {
        ArgumentNullException.ThrowIfNull(tween);
        Tweens.Adopt(tween);
        if (tween.LoopCount < 0) tween.LoopCount = 1;
        parts.Add(new Part { Tween = tween, At = at });
        DurationValue = (float)Math.Max(DurationValue, at + tween.FullDuration);
        return this;
    }

    public Sequence Append(Tween tween)
    {
        lastAppendAt = DurationValue;
        return Add(tween, DurationValue);
    }

    public Sequence Join(Tween tween) => Add(tween, lastAppendAt);

    public Sequence Insert(float time, Tween tween) => Add(tween, Math.Max(0f, time));

    public Sequence AppendInterval(float seconds)
    {
        DurationValue += MathF.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action action)
    {
        callbacks.Add((DurationValue, action));
        return this;
    }

    public Sequence InsertCallback(float time, Action action)
    {
        callbacks.Add((Math.Max(0f, time), action));
        DurationValue = MathF.Max(DurationValue, time);
        return this;
    }

    internal override void Render(bool atEnd)
    {
        double d = DurationValue;
        double time;
        int cycle;
        if (d <= 0)
        {
            time = 0;
            cycle = 0;
        }
        else if (atEnd && LoopCount > 0)
        {
            cycle = LoopCount - 1;
            time = d;
        }
        else
        {
            cycle = (int)Math.Floor(Position / d);
            time = Position - cycle * d;
        }
        bool backwards = Loop == LoopType.Yoyo && (cycle & 1) == 1;
        if (backwards) time = d - time;
        time = Easing.Evaluate(EaseValue, d > 0 ? (float)(time / d) : 1f) * d;

        if (backwards || time < previousTime) ClearSettled();
        if (backwards)
        {
            for (int i = parts.Count - 1; i >= 0; i--) Drive(parts[i], time);
        }
        else
        {
            // Going forwards, a part past its end already shows its end value; later parts win anyway.
            for (int i = 0; i < parts.Count; i++)
            {
                Part part = parts[i];
                if (part.Settled) continue;
                if (Drive(part, time))
                {
                    part.Settled = true;
                    parts[i] = part;
                }
            }
            // Callbacks run when the play head passes them going forwards (a restart passes from 0 again).
            double from = time < previousTime ? -1 : previousTime;
            for (int i = 0; i < callbacks.Count; i++)
            {
                var (at, action) = callbacks[i];
                if (at > from && at <= time)
                {
                    try { action(); }
                    catch (Exception e) { Log.Exception(e); }
                }
            }
        }
        previousTime = time;
    }

    /// <summary>Plays a part at the timeline's time; true when that put it at its end.</summary>
    private static bool Drive(Part part, double time)
    {
        double local = time - part.At;
        if (local < 0)
        {
            part.Tween.Rewind();
            return false;
        }
        if (!part.Tween.Started && local < part.Tween.DelayValue) return false;
        part.Tween.GotoFull(local);
        return part.Tween.LoopCount > 0 && local >= part.Tween.FullDuration;
    }

    private void ClearSettled()
    {
        for (int i = 0; i < parts.Count; i++)
        {
            Part part = parts[i];
            if (!part.Settled) continue;
            part.Settled = false;
            parts[i] = part;
        }
    }

    internal override void ResetToStart()
    {
        base.ResetToStart();
        previousTime = -1;
        for (int i = 0; i < parts.Count; i++)
        {
            Part part = parts[i];
            part.Settled = false;
            part.Tween.ResetToStart();
            parts[i] = part;
        }
    }
}
