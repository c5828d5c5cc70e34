using System.Numerics;

namespace Corvanth.Engine;

/// <summary>
/// The tween service: creates tweens and sequences and advances them once a frame, before the
/// updates, on game time or unscaled time. A tween starts counting in the frame after it was made,
/// so a 0.25 s tween made in one frame completes exactly 0.25 s of frames later.
/// </summary>
public static class Tweens
{
    private static readonly List<Tween> Active = new(200);
    private static readonly List<Tween> Added = [];
    private static int capacity = 200;
    private static bool installed, resetHooked, updating;

    /// <summary>How many tweens may run before the list has to grow (growing is logged when <see cref="Warnings"/> is on).</summary>
    public static int Capacity
    {
        get => capacity;
        set
        {
            capacity = Math.Max(1, value);
            if (Active.Capacity < capacity) Active.Capacity = capacity;
        }
    }

    /// <summary>Logs capacity growth and tweens whose target died.</summary>
    public static bool Warnings { get; set; } = true;

    /// <summary>The easing tweens get unless told otherwise.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    public static void SetCapacity(int tweens) => Capacity = tweens;

    /// <summary>Tweens that are running or waiting for their delay (not counting parts of sequences).</summary>
    public static int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Active.Count; i++) if (Active[i].IsActive) n++;
            for (int i = 0; i < Added.Count; i++) if (Added[i].IsActive) n++;
            return n;
        }
    }

    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Register(Tween.Custom(getter, setter, to, duration));

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Register(Tween.Custom(getter, setter, to, duration));

    public static Sequence Sequence() => Register(new Sequence());

    internal static Tween Make(TweenProperty property, object target, Vector4 to, float duration) =>
        Register(Tween.For(property, target, to, duration));

    private static T Register<T>(T tween) where T : Tween
    {
        Install();
        tween.CreatedFrame = Time.FrameCount;
        tween.EaseValue = tween is Sequence ? Ease.Linear : DefaultEase;
        List(tween);
        return tween;
    }

    /// <summary>Puts a restarted tween back in the list it left when it ended.</summary>
    internal static void Relist(Tween tween)
    {
        Install();
        List(tween);
    }

    private static void List(Tween tween)
    {
        int count = Active.Count + Added.Count;
        if (count >= capacity)
        {
            int grown = capacity * 2;
            if (Warnings) Log.Warning($"Tween capacity {capacity} reached; raising it to {grown}. Set Tweens.Capacity higher if this is expected.");
            Capacity = grown;
        }
        if (updating) Added.Add(tween);
        else Active.Add(tween);
        tween.Listed = true;
    }

    /// <summary>Takes a tween out of the service's own list (it now belongs to a sequence).</summary>
    internal static void Adopt(Tween tween)
    {
        tween.InSequence = true;
        tween.Listed = false;
        // Usually the tween was made just before it is added, so it is the last one listed.
        if (!RemoveLast(Active, tween) && !RemoveLast(Added, tween))
        {
            Active.Remove(tween);
            Added.Remove(tween);
        }
    }

    private static bool RemoveLast(List<Tween> list, Tween tween)
    {
        if (list.Count == 0 || !ReferenceEquals(list[^1], tween)) return false;
        list.RemoveAt(list.Count - 1);
        return true;
    }

    /// <summary>Kills every tween of a target; returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        int n = 0;
        n += KillIn(Active, target, complete);
        n += KillIn(Added, target, complete);
        return n;
    }

    private static int KillIn(List<Tween> list, object target, bool complete)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            Tween t = list[i];
            if (!t.IsActive || !ReferenceEquals(t.TargetObject, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public static void KillAll(bool complete = false)
    {
        for (int i = 0; i < Active.Count; i++) Active[i].Kill(complete);
        for (int i = 0; i < Added.Count; i++) Added[i].Kill(complete);
    }

    public static int Pause(object target) => ForTarget(target, static t => t.Pause());
    public static int Play(object target) => ForTarget(target, static t => t.Play());

    public static void PauseAll()
    {
        foreach (Tween t in Active) t.Pause();
    }

    public static void PlayAll()
    {
        foreach (Tween t in Active) t.Play();
    }

    public static bool IsTweening(object target)
    {
        foreach (Tween t in Active) if (t.IsActive && !t.IsComplete && ReferenceEquals(t.TargetObject, target)) return true;
        foreach (Tween t in Added) if (t.IsActive && ReferenceEquals(t.TargetObject, target)) return true;
        return false;
    }

    private static int ForTarget(object target, Action<Tween> action)
    {
        int n = 0;
        foreach (Tween t in Active)
        {
            if (!t.IsActive || !ReferenceEquals(t.TargetObject, target)) continue;
            action(t);
            n++;
        }
        return n;
    }

    private static void Install()
    {
        if (!resetHooked)
        {
            resetHooked = true;
            EngineLoop.ResetHandlers += Reset;
        }
        if (installed) return;
        installed = true;
        EngineLoop.AddEarlyHook(Update);
    }

    /// <summary>Advances every tween by this frame's time (the engine calls it once a frame).</summary>
    internal static void Update()
    {
        updating = true;
        int frame = Time.FrameCount;
        float scaled = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        int write = 0;
        try
        {
            for (int i = 0; i < Active.Count; i++)
            {
                Tween t = Active[i];
                bool keep = t.IsActive;
                if (keep && t.CreatedFrame != frame)
                {
                    try { keep = t.Advance(t.Unscaled ? unscaled : scaled); }
                    catch (Exception e)
                    {
                        Log.Exception(e);
                        t.IsActive = false;
                        keep = false;
                    }
                }
                if (keep) Active[write++] = t;
                else t.Listed = false;
            }
            Active.RemoveRange(write, Active.Count - write);
        }
        finally
        {
            updating = false;
        }
        if (Added.Count > 0)
        {
            for (int i = 0; i < Added.Count; i++) if (!Added[i].InSequence) Active.Add(Added[i]);
            Added.Clear();
        }
    }

    private static void Reset()
    {
        foreach (Tween t in Active) t.Listed = false;
        foreach (Tween t in Added) t.Listed = false;
        Active.Clear();
        Added.Clear();
        installed = false;
        updating = false;
        capacity = 200;
        Warnings = true;
        DefaultEase = Ease.OutQuad;
    }
}
