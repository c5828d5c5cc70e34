using System.Collections;

namespace Corvanth.Engine;

/// <summary>
/// Routines that belong to no behaviour: the timing scheduler. Optionally tied to a scene object,
/// in which case they end when it is destroyed or becomes inactive.
/// </summary>
public static class Routines
{
    public static Coroutine Run(IEnumerator routine) => RoutineScheduler.Start(routine, null);

    public static Coroutine Run(IEnumerator routine, GameObject tiedTo)
    {
        if (tiedTo.IsDestroyed || !tiedTo.ActiveInHierarchy) return Coroutine.Finished;
        return RoutineScheduler.Start(routine, null, tiedTo);
    }

    /// <summary>
    /// Runs a routine owned by a behaviour without a warning when the owner is inactive: then it
    /// ends at once. Deactivating or destroying the owner's object ends it for good.
    /// </summary>
    public static Coroutine Run(IEnumerator routine, Behaviour owner)
    {
        if (!owner || owner.Owner is null || !owner.GameObject.ActiveInHierarchy) return Coroutine.Finished;
        return RoutineScheduler.Start(routine, owner);
    }

    public static void Stop(Coroutine? routine) => routine?.Stop();
}
