using System.Collections;

namespace Corvanth.Engine;

/// <summary>
/// A component with a script lifecycle. Override the callbacks you need; the engine calls only
/// the per-frame ones a type overrides, so an empty behaviour costs nothing per frame.
/// Order: Awake (first time the object is active), OnEnable, Start (before the first Update, once),
/// then FixedUpdate / Update / LateUpdate every frame, OnDisable, OnDestroy. Trigger callbacks
/// (OnTriggerEnter / Stay / Exit) follow the physics steps.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool Awoken;
    internal bool EnabledState;
    internal bool Started;
    internal bool StartQueued;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int FixedUpdateSlot = -1;
    internal List<Coroutine>? Routines;
    internal readonly BehaviourTraits Traits;

    protected Behaviour()
    {
        Traits = BehaviourTraits.Of(GetType());
    }

    /// <summary>Enabled behaviours on active objects receive updates.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            SceneRuntime.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>True between OnEnable and OnDisable: the behaviour is enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => EnabledState;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationQuit() { }

    /// <summary>Another collider started touching a trigger of this object (or this object's collider entered a trigger).</summary>
    /// <remarks>Delivered on the main thread after a physics step, also to disabled behaviours.</remarks>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Every physics step while the trigger and the other collider still touch.</summary>
    protected virtual void OnTriggerStay(Collider other) { }

    /// <summary>The trigger and the other collider stopped touching, or one of them went away.</summary>
    protected virtual void OnTriggerExit(Collider other) { }

    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokeApplicationFocus(bool hasFocus) => OnApplicationFocus(hasFocus);
    internal void InvokeApplicationQuit() => OnApplicationQuit();
    internal void InvokeTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void InvokeTriggerStay(Collider other) => OnTriggerStay(other);
    internal void InvokeTriggerExit(Collider other) => OnTriggerExit(other);

    /// <summary>
    /// Starts a routine owned by this behaviour. Its first step runs inside this call; it stops
    /// when the behaviour is destroyed or its object becomes inactive.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Coroutine couldn't be started because the game object '{Name}' is inactive!");
            return Coroutine.Finished;
        }
        return RoutineScheduler.Start(routine, this);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Stop();
    }

    public void StopAllCoroutines()
    {
        if (Routines is null) return;
        // Stopping removes from the list, so walk a snapshot-free way from the end.
        for (int i = Routines.Count - 1; i >= 0; i--)
        {
            if (i < Routines.Count) Routines[i].Stop();
        }
        Routines.Clear();
    }
}
