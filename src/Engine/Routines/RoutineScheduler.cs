using System.Collections;

namespace Corvanth.Engine;

/// <summary>
/// Steps every running routine: after the updates for frame and time waits, after drawing for
/// end-of-frame waits, after each fixed step for fixed waits. A routine's first step runs in the
/// call that starts it.
/// </summary>
internal static class RoutineScheduler
{
    private static readonly List<Coroutine> Running = [];

    public static int Count => Running.Count;

    public static Coroutine Start(IEnumerator routine, Behaviour? owner, GameObject? tiedObject = null)
    {
        var coroutine = new Coroutine(routine, owner, tiedObject);
        if (owner is not null) (owner.Routines ??= []).Add(coroutine);
        Running.Add(coroutine);
        coroutine.Step();
        return coroutine;
    }

    public static void RunFramePhase() => RunPhase(Coroutine.WaitKind.NextFrame);

    public static void RunEndOfFramePhase() => RunPhase(Coroutine.WaitKind.EndOfFrame);

    public static void RunFixedPhase() => RunPhase(Coroutine.WaitKind.FixedStep);

    private static void RunPhase(Coroutine.WaitKind phase)
    {
        // Routines started during this phase already ran their first step.
        int count = Running.Count;
        bool anyDone = false;
        for (int i = 0; i < count; i++)
        {
            Coroutine c = Running[i];
            if (c.IsDone) { anyDone = true; continue; }
            if (!c.OwnerAlive())
            {
                c.Stop();
                anyDone = true;
                continue;
            }
            bool ready = phase switch
            {
                Coroutine.WaitKind.EndOfFrame => c.Kind == Coroutine.WaitKind.EndOfFrame,
                Coroutine.WaitKind.FixedStep => c.Kind == Coroutine.WaitKind.FixedStep,
                _ => c.IsReady(),
            };
            if (!ready) continue;
            c.Step();
            if (c.IsDone) anyDone = true;
        }
        if (anyDone) Running.RemoveAll(static c => c.IsDone);
    }

    public static void Reset() => Running.Clear();
}
