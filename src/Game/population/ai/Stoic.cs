using System.Globalization;
using System.Text;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// A creature's utility-AI brain (host only). Senses write world-state values; each action scores
/// its base utility times its preconditions' curve factors; the best action's state runs. The
/// creature calls <see cref="Tick"/> every frame and the brain thinks ten times a second of
/// unscaled time, at most three times in one frame. Names are keyed by <see cref="GetHash"/>.
/// </summary>
public class Stoic : Behaviour
{
    // A long frame runs at most this many ticks; the rest waits in the accumulator.
    private const int MaxTicksPerFrame = 3;

    /// <summary>State kinds by the name a preset's action gives in <see cref="StoicAction.state"/>.</summary>
    public static readonly Dictionary<string, Func<StoicState>> stateFactory = new(StringComparer.Ordinal)
    {
        ["zombie_dead"] = () => new ZombieDeadState(),
        ["zombie_idle"] = () => new ZombieIdleState(),
        ["zombie_chase"] = () => new ZombieChaseState(),
        ["zombie_attack"] = () => new ZombieAttackState(),
        ["zombie_stun"] = () => new ZombieStunnedState(),
        ["animal_scared"] = () => new AnimalScaredState(),
    };

    /// <summary>Sense kinds by the name a preset lists in <see cref="StoicPreset.senses"/>.</summary>
    public static readonly Dictionary<string, Func<StoicSense>> sensesFactory = new(StringComparer.Ordinal)
    {
        ["default"] = () => new DefaultSense(),
        ["zombie"] = () => new ZombieSense(),
        ["animal"] = () => new AnimalSense(),
    };

    /// <summary>Set by the creature before <see cref="Initialize"/>.</summary>
    public StoicPreset? preset;

    [NonSerialized]
    public List<StoicSense> senses = [];

    [NonSerialized]
    public StoicState? currentState;

    private float _tickRate = 10f;
    private float _tickInterval;
    private float _accumulator;
    private Dictionary<int, StoicState> _statesDatabase = [];

    /// <summary>World-state values by name hash.</summary>
    [NonSerialized]
    public Dictionary<int, StoicOperator> worldState = [];

    /// <summary>The preset's conditions by <see cref="StoicCondition.preHash"/>.</summary>
    [NonSerialized]
    public Dictionary<int, StoicCondition> conditions = [];

    [NonSerialized]
    public StoicData data = new();

    /// <summary>When set, every planning pass writes its scores into <see cref="debugInfo"/>.</summary>
    public bool debugUtility;

    [NonSerialized]
    public string debugInfo = "";

    private bool _isPaused;
    private float _pauseEnd;
    private float _pauseCurrent;
    private bool _dirtyPlan;

    // Planning keeps each factor's condition and slot; these say which tables they were found in.
    private int _resolveVersion;
    private Dictionary<int, StoicCondition>? _resolvedConditions;
    private Dictionary<int, StoicOperator>? _resolvedWorld;

    // What the last plan read (the slots and their values then) and chose; a marked plan whose
    // reads are all unchanged would choose the same, so it is not scored again.
    private StoicOperator[] _planSlots = [];
    private float[] _planValues = [];
    private int _planReads;
    private StoicState? _plannedState;
    private List<StoicAction>? _plannedActions;
    private int _plannedVersion;

    [NonSerialized]
    public StringBuilder debugBuilder = new();

    /// <summary>The fixed 32-bit hash of a name, the same on every peer and in every run (0 for none).</summary>
    public static int GetHash(string? name) => StableHash.Of(name);

    /// <summary>Builds the brain from <see cref="preset"/>; called once by the creature.</summary>
    public void Initialize()
    {
        data = new StoicData();
        _statesDatabase = [];
        worldState = [];
        conditions = [];
        senses.Clear();
        _tickInterval = 1f / _tickRate;

        if (preset is null)
        {
            Abort("PRESET CAN'T BE NULL!");
            return;
        }
        // A preset read from damaged JSON may hold no lists at all.
        preset.senses ??= [];
        preset.conditions ??= [];
        preset.actions ??= [];

        RefreshConditions();

        foreach (string? senseName in preset.senses)
        {
            if (senseName is not null && sensesFactory.TryGetValue(senseName, out Func<StoicSense>? makeSense))
            {
                StoicSense sense = makeSense();
                sense.StartSense(this);
                senses.Add(sense);
            }
            else
            {
                Log.Error("Unknown sense: " + senseName);
            }
        }
        if (senses.Count == 0)
        {
            Abort("SENSE CAN'T BE NULL!");
            return;
        }

        foreach (StoicAction? action in preset.actions)
        {
            if (action is null) continue;
            action.stateCached = null;
            if (string.IsNullOrEmpty(action.state))
            {
                Abort("STATE CAN'T BE NULL!");
                return;
            }
            if (!stateFactory.TryGetValue(action.state, out Func<StoicState>? makeState))
            {
                Log.Error("Unknown state: " + action.state);
                continue;
            }
            // States are kept by action name, so a second action of the same name cannot have one.
            if (_statesDatabase.ContainsKey(action.hash))
            {
                Log.Error("Duplicate action: " + action.name);
                continue;
            }
            StoicState state = makeState();
            state.hash = action.hash;
            state.StartState(this);
            _statesDatabase.Add(action.hash, state);
            action.stateCached = state;
        }

        UpdateConditions();
        BuildPlan();
    }

    /// <summary>Called every frame by the creature: runs the ticks that fell due.</summary>
    public void Tick()
    {
        if (IsInert) return;
        float dt = Time.UnscaledDeltaTime;
        if (_isPaused)
        {
            _pauseCurrent += dt;
            if (_pauseCurrent >= _pauseEnd) _isPaused = false;
            return;
        }
        _accumulator += dt;
        // A pause a state sets here counts from the next frame; the ticks already due still run.
        for (int ticks = 0; ticks < MaxTicksPerFrame && _accumulator >= _tickInterval; ticks++)
        {
            AI_Tick(_tickInterval);
            _accumulator -= _tickInterval;
        }
    }

    /// <summary>One tick now with the frame's length, whatever the clock says (a dying creature).</summary>
    public void ForceTick()
    {
        if (IsInert) return;
        AI_Tick(Time.UnscaledDeltaTime);
    }

    /// <summary>Holds the brain for <paramref name="t"/> seconds, counted from the next frame.</summary>
    public void Pause(float t)
    {
        _isPaused = true;
        _pauseCurrent = 0f;
        _pauseEnd = t;
    }

    /// <summary>Holds the brain until <see cref="UnPause"/>.</summary>
    public void Pause() => Pause(float.MaxValue);

    /// <summary>Skips the next frame only.</summary>
    public void PauseOneFrame() => Pause(0f);

    public void UnPause() => _isPaused = false;

    /// <summary>Stores a world-state value; only a change marks the plan for the next tick.</summary>
    public void SetWorldState(int hash, float value) => SetWorldState(GetWorldState(hash), value);

    /// <summary>Stores a value in a slot <see cref="GetWorldState"/> gave, as the hashed form does, without the look-up.</summary>
    public void SetWorldState(StoicOperator slot, float value)
    {
        if (slot.value.Equals(value)) return;
        slot.value = value;
        _dirtyPlan = true;
    }

    /// <summary>The slot of a world-state value, made at 0 when missing.</summary>
    public StoicOperator GetWorldState(int hash)
    {
        if (!worldState.TryGetValue(hash, out StoicOperator? slot))
        {
            slot = new StoicOperator();
            worldState.Add(hash, slot);
        }
        return slot;
    }

    /// <summary>The state made for an action; none for an unnamed action or one without a state.</summary>
    public StoicState? GetState(StoicAction? action)
    {
        if (action is null || string.IsNullOrEmpty(action.name)) return null;
        return _statesDatabase.TryGetValue(action.hash, out StoicState? state) ? state : null;
    }

    /// <summary>Every sense looks at the world, in preset order.</summary>
    public void UpdateConditions()
    {
        for (int i = 0; i < senses.Count; i++) senses[i].UpdateConditions();
    }

    /// <summary>Scores every action and switches to the best one's state (the earlier one on a tie).</summary>
    public void BuildPlan()
    {
        if (preset?.actions is not { } actions) return;
        bool debug = debugUtility;
        if (debug)
        {
            debugBuilder.Clear();
            debugBuilder.Append("=== STOIC UTILITY DEBUG ===\n");
        }

        // A replaced table makes every factor look its condition and slot up again.
        if (!ReferenceEquals(conditions, _resolvedConditions) || !ReferenceEquals(worldState, _resolvedWorld))
        {
            _resolvedConditions = conditions;
            _resolvedWorld = worldState;
            _resolveVersion++;
        }

        _planReads = 0;
        StoicAction? best = null;
        float bestScore = float.MinValue;
        for (int i = 0; i < actions.Count; i++)
        {
            StoicAction? action = actions[i];
            if (action is null) continue;
            float score = action.baseUtility;
            if (debug) debugBuilder.Append('\n').Append(action.name).Append('\n');

            List<StoicPreconditon>? preconditions = action.preconditons;
            int count = preconditions?.Count ?? 0;
            for (int p = 0; p < count; p++)
            {
                StoicPreconditon? precondition = preconditions![p];
                if (precondition is null) continue;
                int key = precondition.hash;
                if (!ReferenceEquals(precondition.resolvedBy, this) || precondition.resolvedVersion != _resolveVersion || precondition.resolvedHash != key)
                    Resolve(precondition, key);
                if (precondition.resolvedSlot is not { } slot) continue;
                StoicCondition condition = precondition.resolvedCondition!;
                RememberRead(slot);
                float value = StoicResponse.Clamp01(slot.value);
                float factor = condition.response.Evaluate(value);
                if (precondition.inverse) factor = 1f - factor;
                score *= factor;
                if (debug)
                {
                    debugBuilder.AppendFormat(CultureInfo.InvariantCulture, "  {0}  {1:0.00} -> {2:0.00} (inversed: {3})",
                        precondition.name, value, factor, precondition.inverse).Append('\n');
                }
            }
            if (debug) debugBuilder.AppendFormat(CultureInfo.InvariantCulture, "  FINAL SCORE: {0:0.00}", score).Append('\n');

            if (score > bestScore)
            {
                bestScore = score;
                best = action;
            }
        }

        if (debug)
        {
            debugBuilder.Append("\nSELECTED: ").Append(best?.name);
            debugInfo = debugBuilder.ToString();
        }
        // Kept before the switch: a state that plans again as it enters leaves its own plan here.
        _plannedState = best?.stateCached;
        _plannedActions = actions;
        _plannedVersion = _resolveVersion;
        SwitchState(best?.stateCached);
    }

    private void RememberRead(StoicOperator slot)
    {
        if (_planReads == _planSlots.Length)
        {
            int size = Math.Max(8, _planSlots.Length * 2);
            Array.Resize(ref _planSlots, size);
            Array.Resize(ref _planValues, size);
        }
        _planSlots[_planReads] = slot;
        _planValues[_planReads] = slot.value;
        _planReads++;
    }

    // True when planning now would score exactly what the last plan scored and so keep the state it chose.
    private bool PlanStands()
    {
        if (debugUtility || _plannedActions is null || !ReferenceEquals(preset?.actions, _plannedActions) || _plannedVersion != _resolveVersion
            || !ReferenceEquals(currentState, _plannedState) || !ReferenceEquals(conditions, _resolvedConditions) || !ReferenceEquals(worldState, _resolvedWorld))
            return false;
        for (int i = 0; i < _planReads; i++)
        {
            if (BitConverter.SingleToInt32Bits(_planSlots[i].value) != BitConverter.SingleToInt32Bits(_planValues[i])) return false;
        }
        return true;
    }

    // The condition a factor names and the slot of the value it reads, found once per version of the tables.
    private void Resolve(StoicPreconditon precondition, int key)
    {
        precondition.resolvedBy = this;
        precondition.resolvedVersion = _resolveVersion;
        precondition.resolvedHash = key;
        if (conditions.TryGetValue(key, out StoicCondition? condition))
        {
            precondition.resolvedCondition = condition;
            precondition.resolvedSlot = GetWorldState(condition.hash);
        }
        else
        {
            precondition.resolvedCondition = null;
            precondition.resolvedSlot = null;
        }
    }

    /// <summary>Leaves the current state and enters the new one; nothing when it is already current.</summary>
    public void SwitchState(StoicState? newState)
    {
        if (ReferenceEquals(newState, currentState)) return;
        currentState?.Exit();
        currentState = newState;
        currentState?.Enter();
    }

    /// <summary>Reads the preset's conditions again; a second condition of the same name is refused.</summary>
    public void RefreshConditions()
    {
        _resolveVersion++;
        conditions.Clear();
        if (preset?.conditions is not { } list) return;
        foreach (StoicCondition? condition in list)
        {
            if (condition is null) continue;
            if (!conditions.TryAdd(condition.preHash, condition)) Log.Error("Duplicate condition: " + condition.preName);
        }
    }

    public void Abort(string message) => Log.Error("Stoic AI : " + message);

    // Without a preset or a sense the brain was never built far enough to think.
    private bool IsInert => preset is null || senses.Count == 0;

    private void AI_Tick(float delta)
    {
        UpdateConditions();
        if (_dirtyPlan)
        {
            if (!PlanStands()) BuildPlan();
            // Cleared after the plan, so a value a newly entered state writes does not plan again.
            _dirtyPlan = false;
        }
        currentState?.Execute(delta);
    }
}
