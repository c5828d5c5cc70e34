using System.Numerics;

namespace Corvanth.Engine;

/// <summary>
/// Plays named clips on the object's hierarchy: abruptly (<see cref="Play(string)"/>) or blended
/// (<see cref="CrossFade"/>). Clips advance once a frame after Update, so LateUpdate sees the
/// frame's pose. Blending: weights of the playing clips are normalised when they add up to more
/// than 1; below 1 the rest of the weight keeps the bone's current pose.
/// </summary>
public sealed class Animation : Behaviour
{
    private static readonly List<Animation> Live = [];

    private readonly List<AnimationState> states = [];
    private readonly List<Channel> channels = [];
    private bool bindingsDirty = true;
    private bool inLiveList;

    /// <summary>The clip played by <see cref="Play()"/> and, with <see cref="PlayAutomatically"/>, when enabled.</summary>
    public AnimationClip? Clip { get; set; }

    public bool PlayAutomatically { get; set; } = true;

    /// <summary>Wrap mode of clips added from now on (Default: each clip's own).</summary>
    public WrapMode WrapMode { get; set; } = WrapMode.Default;

    /// <summary>Each time a playing clip's play head passes one of its events (once per loop).</summary>
    public event Action<AnimationState, AnimationEvent>? EventFired;

    public IReadOnlyList<AnimationState> States => states;

    public int GetClipCount() => states.Count;

    /// <summary>The state of the named clip, or null.</summary>
    public AnimationState? this[string name] => Find(name);

    public bool IsPlaying()
    {
        foreach (AnimationState s in states)
        {
            if (s.Enabled) return true;
        }
        return false;
    }

    public bool IsPlaying(string name) => Find(name) is { Enabled: true };

    public void AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        RemoveClip(name);
        clip.SortEvents();
        states.Add(new AnimationState(name, clip) { WrapMode = WrapMode });
        bindingsDirty = true;
    }

    public void RemoveClip(string name)
    {
        int index = states.FindIndex(s => s.Name == name);
        if (index < 0) return;
        states.RemoveAt(index);
        bindingsDirty = true;
    }

    public AnimationClip? GetClip(string name) => Find(name)?.Clip;

    /// <summary>Plays the default clip.</summary>
    public bool Play() => Clip is not null && Play(DefaultState().Name);

    /// <summary>
    /// Plays the named clip at full weight and stops every other one at once. A clip that is
    /// already playing is not rewound. False when there is no such clip.
    /// </summary>
    public bool Play(string name)
    {
        AnimationState? target = Find(name);
        if (target is null)
        {
            Log.Warning($"The animation state '{name}' could not be played because it couldn't be found on '{Name}'.");
            return false;
        }
        foreach (AnimationState s in states)
        {
            if (s == target) continue;
            StopState(s);
        }
        if (!target.Enabled) target.Time = 0f;
        target.Enabled = true;
        target.Weight = target.TargetWeight = 1f;
        target.FadeSpeed = 0f;
        target.StopWhenFaded = false;
        EnsureStepping();
        return true;
    }

    /// <summary>
    /// Fades the named clip in to full weight over <paramref name="fadeLength"/> seconds while every
    /// other playing clip fades out and stops. Fading to the clip already at full weight keeps it as it is.
    /// </summary>
    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        AnimationState? target = Find(name);
        if (target is null)
        {
            Log.Warning($"The animation state '{name}' could not be played because it couldn't be found on '{Name}'.");
            return;
        }
        float speed = fadeLength > 0f ? 1f / fadeLength : float.PositiveInfinity;
        foreach (AnimationState s in states)
        {
            if (s == target || !s.Enabled) continue;
            s.TargetWeight = 0f;
            s.FadeSpeed = speed;
            s.StopWhenFaded = true;
        }
        if (!target.Enabled)
        {
            target.Enabled = true;
            target.Time = 0f;
            target.Weight = 0f;
        }
        target.TargetWeight = 1f;
        target.FadeSpeed = speed;
        target.StopWhenFaded = false;
        EnsureStepping();
    }

    public void Stop()
    {
        foreach (AnimationState s in states) StopState(s);
    }

    public void Stop(string name)
    {
        if (Find(name) is { } s) StopState(s);
    }

    public void Rewind(string name)
    {
        if (Find(name) is { } s) s.Time = 0f;
    }

    /// <summary>Applies the current pose of the playing clips now.</summary>
    public void Sample() => ApplyPose();

    private static void StopState(AnimationState s)
    {
        s.Enabled = false;
        s.Time = 0f;
        s.Weight = 0f;
        s.TargetWeight = 0f;
        s.StopWhenFaded = false;
    }

    private AnimationState DefaultState()
    {
        foreach (AnimationState s in states)
        {
            if (s.Clip == Clip) return s;
        }
        AddClip(Clip!, Clip!.Name);
        return states[^1];
    }

    private AnimationState? Find(string name)
    {
        foreach (AnimationState s in states)
        {
            if (s.Name == name) return s;
        }
        return null;
    }

    protected override void OnEnable()
    {
        EnsureStepping();
        if (PlayAutomatically && Clip is not null) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        if (inLiveList)
        {
            Live.Remove(this);
            inLiveList = false;
        }
    }

    private void EnsureStepping()
    {
        if (inLiveList || !IsActiveAndEnabled) return;
        Live.Add(this);
        inLiveList = true;
    }

    /// <summary>Advances every live animation (after Update, before LateUpdate).</summary>
    internal static void StepAll(float deltaTime)
    {
        for (int i = 0; i < Live.Count; i++)
        {
            Animation a = Live[i];
            if (a.IsDestroyed) continue;
            try { a.Step(deltaTime); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    internal static void Reset() => Live.Clear();

    /// <summary>Moves play heads and weights by <paramref name="deltaTime"/>, fires the events passed, then poses the bones.</summary>
    internal void Step(float deltaTime)
    {
        bool any = false;
        for (int i = 0; i < states.Count; i++)
        {
            AnimationState s = states[i];
            if (!s.Enabled) continue;
            any = true;
            float before = s.Time;
            s.Time += deltaTime * s.Speed;
            FireEvents(s, before, s.Time);
            if (s.FadeSpeed > 0f && s.Weight != s.TargetWeight)
            {
                s.Weight = Mathf.MoveTowards(s.Weight, s.TargetWeight, float.IsInfinity(s.FadeSpeed) ? 1f : s.FadeSpeed * deltaTime);
                // Rounding would otherwise leave a fade a hair short of its end for one more frame.
                if (MathF.Abs(s.Weight - s.TargetWeight) < 1e-4f) s.Weight = s.TargetWeight;
            }
        }
        if (!any) return;
        ApplyPose();
        for (int i = 0; i < states.Count; i++)
        {
            AnimationState s = states[i];
            if (!s.Enabled) continue;
            bool ended = s.EffectiveWrap == WrapMode.Once && s.Time >= s.Length;
            if (ended || (s.StopWhenFaded && s.Weight <= 0f)) StopState(s);
        }
    }

    private void FireEvents(AnimationState s, float before, float after)
    {
        List<AnimationEvent> events = s.Clip.Events;
        if (events.Count == 0 || EventFired is null || after < before) return;
        float length = s.Length;
        WrapMode wrap = s.EffectiveWrap;
        // A clip that just started includes its events at time 0.
        bool fromStart = before <= 0f;
        if (wrap is WrapMode.Loop && length > 0f)
        {
            int firstLoop = (int)MathF.Floor(before / length), lastLoop = (int)MathF.Floor(after / length);
            lastLoop = Math.Min(lastLoop, firstLoop + 16); // a huge frame step still fires a bounded number
            for (int loop = firstLoop; loop <= lastLoop; loop++)
            {
                float offset = loop * length;
                for (int e = 0; e < events.Count; e++)
                {
                    float at = offset + events[e].Time;
                    if ((at > before || (fromStart && at == before)) && at <= after) Raise(s, events[e]);
                }
            }
            return;
        }
        float end = wrap == WrapMode.ClampForever || wrap == WrapMode.Once ? MathF.Min(after, length) : after;
        for (int e = 0; e < events.Count; e++)
        {
            float at = events[e].Time;
            if ((at > before || (fromStart && at == before)) && at <= end) Raise(s, events[e]);
        }
    }

    private void Raise(AnimationState s, AnimationEvent e)
    {
        try { EventFired?.Invoke(s, e); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    private struct Channel
    {
        public Transform? Bone;
        public Vector3 Position, Scale;
        public Vector4 Rotation;
        public float PositionWeight, RotationWeight, ScaleWeight;
    }

    private void Bind()
    {
        bindingsDirty = false;
        channels.Clear();
        var index = new Dictionary<Transform, int>();
        foreach (AnimationState s in states)
        {
            var map = new int[s.Clip.Curves.Count];
            for (int c = 0; c < map.Length; c++)
            {
                string path = s.Clip.Curves[c].Path;
                Transform? bone = path.Length == 0 ? Transform : Transform.Find(path);
                if (bone is null)
                {
                    map[c] = -1;
                    continue;
                }
                if (!index.TryGetValue(bone, out int slot))
                {
                    slot = channels.Count;
                    index[bone] = slot;
                    channels.Add(new Channel { Bone = bone });
                }
                map[c] = slot;
            }
            s.Channels = map;
        }
    }

    private void ApplyPose()
    {
        if (bindingsDirty) Bind();
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(channels);
        for (int i = 0; i < span.Length; i++)
        {
            ref Channel ch = ref span[i];
            ch.Position = ch.Scale = Vector3.Zero;
            ch.Rotation = Vector4.Zero;
            ch.PositionWeight = ch.RotationWeight = ch.ScaleWeight = 0f;
        }
        foreach (AnimationState s in states)
        {
            if (!s.Enabled || s.Weight <= 0f) continue;
            float time = s.LocalTime, w = s.Weight;
            List<BoneCurve> curves = s.Clip.Curves;
            for (int c = 0; c < curves.Count && c < s.Channels.Length; c++)
            {
                int slot = s.Channels[c];
                if (slot < 0) continue;
                ref Channel ch = ref span[slot];
                BoneCurve curve = curves[c];
                if (curve.Positions.Length > 0)
                {
                    ch.Position += BoneCurve.Evaluate(curve.Positions, time) * w;
                    ch.PositionWeight += w;
                }
                if (curve.Rotations.Length > 0)
                {
                    Quaternion q = BoneCurve.Evaluate(curve.Rotations, time);
                    var v = new Vector4(q.X, q.Y, q.Z, q.W);
                    if (Vector4.Dot(v, ch.Rotation) < 0f) v = -v; // same hemisphere, or the blend takes the long way round
                    ch.Rotation += v * w;
                    ch.RotationWeight += w;
                }
                if (curve.Scales.Length > 0)
                {
                    ch.Scale += BoneCurve.Evaluate(curve.Scales, time) * w;
                    ch.ScaleWeight += w;
                }
            }
        }
        for (int i = 0; i < span.Length; i++)
        {
            ref Channel ch = ref span[i];
            Transform? bone = ch.Bone;
            if (bone is null || bone.IsDestroyed) continue;
            if (ch.PositionWeight > 0f)
            {
                bone.LocalPosition = ch.PositionWeight >= 1f
                    ? ch.Position / ch.PositionWeight
                    : bone.LocalPosition * (1f - ch.PositionWeight) + ch.Position;
            }
            if (ch.RotationWeight > 0f && ch.Rotation.LengthSquared() > 1e-12f)
            {
                Vector4 n = Vector4.Normalize(ch.Rotation);
                var q = new Quaternion(n.X, n.Y, n.Z, n.W);
                bone.LocalRotation = ch.RotationWeight >= 1f ? q : Quaternion.Slerp(bone.LocalRotation, q, ch.RotationWeight);
            }
            if (ch.ScaleWeight > 0f)
            {
                bone.LocalScale = ch.ScaleWeight >= 1f
                    ? ch.Scale / ch.ScaleWeight
                    : bone.LocalScale * (1f - ch.ScaleWeight) + ch.Scale;
            }
        }
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        var a = (Animation)source;
        Clip = a.Clip;
        PlayAutomatically = a.PlayAutomatically;
        WrapMode = a.WrapMode;
        foreach (AnimationState s in a.states) states.Add(new AnimationState(s.Name, s.Clip) { WrapMode = s.WrapMode, Speed = s.Speed });
        bindingsDirty = true;
    }
}
