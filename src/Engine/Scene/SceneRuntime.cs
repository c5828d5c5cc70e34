/*
 * Runs the lifecycle callbacks of components and keeps the queues that decide when they happen.
 * GameObject reports activation changes here; a behaviour is woken once, then enabled, which adds
 * it to the phase lists its traits ask for and queues its Start for FlushStarts. Suspending
 * activation collects objects in PendingActivation until the matching resume. Destruction is
 * queued by ScheduleDestroy and carried out by ProcessDestroys, or done at once by DestroyNow and
 * DestroyScene. Callbacks can re-enter this code, so state flags are set before callbacks run and
 * most loops go by index.
 */
namespace Corvanth.Engine;

/// <summary>
/// The lifecycle machinery behind scene objects: activation and enabling, the start queue, the
/// per-frame phase lists and destruction. Main thread only.
/// </summary>
internal static class SceneRuntime
{
    /// <summary>
    /// Membership of the three phase lists follows EnabledState: EnableBehaviour adds and
    /// DisableBehaviour removes.
    /// </summary>
    public static readonly BehaviourList UpdateList = new(LoopKind.Update);
    public static readonly BehaviourList LateUpdateList = new(LoopKind.LateUpdate);
    public static readonly BehaviourList FixedUpdateList = new(LoopKind.FixedUpdate);

    /// <summary>
    /// A behaviour's StartQueued flag is true while it waits here, which prevents double entries.
    /// </summary>
    private static readonly List<Behaviour> PendingStarts = [];
    private static readonly List<EngineObject> DestroyQueue = [];
    /// <summary>
    /// DueTime is measured on Time.GameTime. An entry here does not mark its target as pending, so
    /// an immediate destroy can still overtake it.
    /// </summary>
    private static readonly List<(EngineObject Target, double DueTime)> DelayedDestroys = [];
    private static readonly List<GameObject> PendingActivation = [];
    /// <summary>
    /// A depth count, so suspensions can nest.
    /// </summary>
    private static int activationSuspended;

    /// <summary>Lets other engine parts (physics) add their pieces to primitives.</summary>
    public static event Action<GameObject, PrimitiveType>? PrimitiveCreated;

    public static void RaisePrimitiveCreated(GameObject go, PrimitiveType type) => PrimitiveCreated?.Invoke(go, type);

    /// <summary>While suspended, objects that become active wait: their Awake/OnEnable run on resume, in order.</summary>
    public static void SuspendActivation() => activationSuspended++;

    public static void ResumeActivation()
    {
        // With two suspensions open, the first resume lowers the count to 1 and nothing wakes; the
        // second reaches 0 and releases the queue.
        if (--activationSuspended > 0) return;
        // A resume without a suspend would leave -1, which would swallow the next suspend.
        activationSuspended = 0;
        for (int i = 0; i < PendingActivation.Count; i++)
        {
            GameObject go = PendingActivation[i];
            // An earlier callback in this loop may have destroyed or deactivated the object since
            // it was queued.
            if (!go.IsDestroyed && go.ActiveInHierarchy) ActivateNewComponents(go);
        }
        PendingActivation.Clear();
    }

    public static void OnObjectActivated(GameObject go)
    {
        if (activationSuspended > 0)
        {
            PendingActivation.Add(go);
            return;
        }
        ActivateNewComponents(go);
    }

    /// <summary>Wakes and enables every component of an active object that has not been yet.</summary>
    public static void ActivateNewComponents(GameObject go)
    {
        if (activationSuspended > 0)
        {
            if (!PendingActivation.Contains(go)) PendingActivation.Add(go);
            return;
        }
        // May run again on an object that is already active. Awoken and EnabledState make it skip
        // behaviours that are done, while other components are told OnHierarchyActiveChanged(true)
        // again.
        List<Component> list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (!go.ActiveInHierarchy) return; // a callback deactivated the object
            ActivateComponent(list[i]);
        }
    }

    public static void ActivateComponent(Component component)
    {
        GameObject? go = component.Owner;
        // An inactive object's component is left alone; it is picked up when the object becomes
        // active.
        if (go is null || component.IsDestroyed || !go.ActiveInHierarchy) return;
        if (activationSuspended > 0)
        {
            if (!PendingActivation.Contains(go)) PendingActivation.Add(go);
            return;
        }
        if (component is not Behaviour b)
        {
            component.OnHierarchyActiveChanged(true);
            return;
        }
        if (!b.Awoken)
        {
            // Set before the call, so Awake cannot run twice through re-entry, and one that throws
            // is not retried.
            b.Awoken = true;
            try { b.InvokeAwake(); }
            catch (Exception e) { Log.Exception(e); }
            // Awake may have destroyed the behaviour or deactivated its object, and then OnEnable
            // must not follow.
            if (b.IsDestroyed || !go.ActiveInHierarchy) return;
        }
        // A disabled behaviour still gets its Awake but no OnEnable. EnabledState is tested
        // because Awake may already have enabled it.
        if (b.Enabled && !b.EnabledState) EnableBehaviour(b);
    }

    public static void OnObjectDeactivated(GameObject go)
    {
        List<Component> list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            if (c is Behaviour b)
            {
                // Coroutines stop with the object even on a disabled behaviour. Switching off just
                // the behaviour, through OnBehaviourEnabledChanged, does not make this call.
                b.StopAllCoroutines();
                if (b.EnabledState) DisableBehaviour(b);
            }
            else
            {
                c.OnHierarchyActiveChanged(false);
            }
        }
    }

    public static void OnBehaviourEnabledChanged(Behaviour b)
    {
        GameObject? go = b.Owner;
        // On an inactive object the Enabled value simply stays stored, and ActivateComponent reads
        // it on activation.
        if (go is null || b.IsDestroyed || !go.ActiveInHierarchy) return;
        if (b.Enabled)
        {
            // A behaviour that has not been woken goes through ActivateComponent, so that Awake
            // comes before OnEnable.
            if (!b.Awoken) ActivateComponent(b);
            else if (!b.EnabledState && activationSuspended == 0) EnableBehaviour(b);
            else if (activationSuspended > 0 && !PendingActivation.Contains(go)) PendingActivation.Add(go);
        }
        else if (b.EnabledState)
        {
            DisableBehaviour(b);
        }
    }

    private static void EnableBehaviour(Behaviour b)
    {
        // The flag and the list entries come before OnEnable, so a behaviour that disables itself
        // there is properly taken out again.
        b.EnabledState = true;
        BehaviourTraits traits = b.Traits;
        if (traits.HasUpdate) UpdateList.Add(b);
        if (traits.HasLateUpdate) LateUpdateList.Add(b);
        if (traits.HasFixedUpdate) FixedUpdateList.Add(b);
        // Start runs once in a behaviour's life. Disabling and enabling again before the flush
        // finds StartQueued set and adds no second entry.
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            PendingStarts.Add(b);
        }
        try { b.InvokeOnEnable(); }
        catch (Exception e) { Log.Exception(e); }
    }

    private static void DisableBehaviour(Behaviour b)
    {
        b.EnabledState = false;
        // A pending Start is not removed here; FlushStarts drops it if the behaviour is still
        // disabled by then.
        UpdateList.Remove(b);
        LateUpdateList.Remove(b);
        FixedUpdateList.Remove(b);
        try { b.InvokeOnDisable(); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Runs Start for every behaviour enabled since the last flush (and those they enable).</summary>
    public static void FlushStarts()
    {
        // The count is read on each pass, so behaviours enabled by a Start are started in this
        // same flush.
        for (int i = 0; i < PendingStarts.Count; i++)
        {
            Behaviour b = PendingStarts[i];
            // Cleared even when the behaviour is skipped below, so that enabling it later can
            // queue its Start again.
            b.StartQueued = false;
            if (b.Started || b.IsDestroyed || !b.EnabledState) continue;
            b.Started = true;
            try { b.InvokeStart(); }
            catch (Exception e) { Log.Exception(e); }
        }
        PendingStarts.Clear();
    }

    public static void ScheduleDestroy(EngineObject obj, float delay)
    {
        // Zero and negative delays both mean the next ProcessDestroys. With GameTime at 10, a
        // delay of 2.5 falls due at the first ProcessDestroys where GameTime is at least 12.5.
        if (delay > 0f)
        {
            DelayedDestroys.Add((obj, Time.GameTime + delay));
            return;
        }
        if (obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        DestroyQueue.Add(obj);
    }

    /// <summary>End of frame: destroys everything scheduled, including delayed destroys that fell due.</summary>
    public static void ProcessDestroys()
    {
        double now = Time.GameTime;
        // Runs backwards so that RemoveAt does not shift entries still to be visited. Of several
        // due together, the last added is therefore queued first.
        for (int i = DelayedDestroys.Count - 1; i >= 0; i--)
        {
            if (DelayedDestroys[i].DueTime > now) continue;
            EngineObject target = DelayedDestroys[i].Target;
            DelayedDestroys.RemoveAt(i);
            ScheduleDestroy(target, 0f);
        }
        // An OnDisable or OnDestroy may schedule more objects; they join the end of the queue and
        // go in this same pass.
        for (int i = 0; i < DestroyQueue.Count; i++) DestroyNow(DestroyQueue[i]);
        DestroyQueue.Clear();
    }

    public static void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyObject(go);
                break;
            // An object cannot exist without its transform, so one that is still owned is refused.
            case Transform t when t.Owner is not null:
                Log.Error($"Can't destroy the transform of '{t.Name}'; destroy its object instead.");
                break;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                obj.IsDestroyed = true;
                if (obj is IDisposable disposable) disposable.Dispose();
                break;
        }
    }

    private static void DestroyObject(GameObject go)
    {
        // OnDisable reaches the whole subtree before the first OnDestroy, while the objects are
        // still linked and not yet marked destroyed.
        DisableTree(go);
        Transform t = go.Transform;
        if (t.Parent is { } parent)
        {
            // Only the top of the destroyed subtree is unlinked; the links inside it stay, and
            // DestroyTree needs them to reach the children.
            parent.ChildList.Remove(t);
            parent.OnChildrenChanged();
        }
        // Has no effect for a child, which is not a root. It must precede DestroyTree, which
        // clears Scene.
        go.Scene?.RemoveRoot(go);
        DestroyTree(go);
    }

    /// <summary>
    /// Leaves the active flags alone, so OnDisable still sees ActiveInHierarchy as it was.
    /// Components that are not behaviours are not told here; they get OnDetached in DestroyTree.
    /// </summary>
    private static void DisableTree(GameObject go)
    {
        List<Component> list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour b)
            {
                b.StopAllCoroutines();
                if (b.EnabledState) DisableBehaviour(b);
            }
        }
        List<Transform> children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) DisableTree(children[i].GameObject);
    }

    private static void DestroyTree(GameObject go)
    {
        if (go.IsDestroyed) return;
        List<Component> list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            // OnDestroy is paired with Awake: a behaviour that was never woken gets neither.
            if (c is Behaviour { Awoken: true } b)
            {
                try { b.InvokeOnDestroy(); }
                catch (Exception e) { Log.Exception(e); }
            }
            c.OnDetached();
            c.IsDestroyed = true;
        }
        // Marked before the descent, so a child's OnDestroy finds its parent already destroyed.
        go.MarkDestroyed();
        List<Transform> children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) DestroyTree(children[i].GameObject);
    }

    private static void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            b.StopAllCoroutines();
            if (b.EnabledState) DisableBehaviour(b);
            if (b.Awoken)
            {
                try { b.InvokeOnDestroy(); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        c.OnDetached();
        // Here the component leaves the list, while DestroyTree keeps the entries because it is
        // looping over them.
        c.Owner?.RemoveComponent(c);
        c.IsDestroyed = true;
    }

    /// <summary>Destroys every root of a scene now (scene unload).</summary>
    public static void DestroyScene(Scene scene)
    {
        // A copy, because the loop below removes roots from the scene's own list.
        GameObject[] roots = scene.GetRootGameObjects();
        // Every root is disabled before any is destroyed, so an OnDisable can still use objects
        // under other roots.
        foreach (GameObject go in roots) DisableTree(go);
        foreach (GameObject go in roots)
        {
            scene.RemoveRoot(go);
            DestroyTree(go);
        }
        scene.IsLoaded = false;
    }

    /// <summary>Delivers focus changes to every live behaviour that listens for them.</summary>
    public static void BroadcastFocus(bool hasFocus) => Broadcast(b =>
    {
        if (b.Traits.HasFocus) b.InvokeApplicationFocus(hasFocus);
    });

    public static void BroadcastQuit() => Broadcast(b =>
    {
        if (b.Traits.HasQuit) b.InvokeApplicationQuit();
    });

    private static void Broadcast(Action<Behaviour> action)
    {
        var behaviours = new List<Behaviour>();
        foreach (Scene scene in SceneManager.LiveScenes)
        {
            // A copy, since the callbacks may create or destroy root objects.
            foreach (GameObject root in scene.GetRootGameObjects())
            {
                // Clears and refills the shared buffer with the behaviours on active objects under
                // this root.
                root.GetComponentsInChildren(behaviours);
                foreach (Behaviour b in behaviours)
                {
                    // Tested at delivery, because an earlier callback may have disabled this
                    // behaviour after it was collected.
                    if (!b.EnabledState) continue;
                    try { action(b); }
                    catch (Exception e) { Log.Exception(e); }
                }
            }
        }
    }

    /// <summary>Forgets everything (tests start from a clean engine).</summary>
    public static void Reset()
    {
        // Only empties the queues: no callbacks run, flags on the behaviours stay as they are, and
        // PrimitiveCreated keeps its subscribers.
        UpdateList.Clear();
        LateUpdateList.Clear();
        FixedUpdateList.Clear();
        PendingStarts.Clear();
        DestroyQueue.Clear();
        DelayedDestroys.Clear();
        PendingActivation.Clear();
        activationSuspended = 0;
    }
}
