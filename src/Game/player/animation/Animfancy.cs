using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Plays the game's keyframe animations (<see cref="AnimationData"/>) on a fixed list of bones:
/// one animation at a time, as a tween sequence of its frames, each frame's bones in parallel and
/// each frame's event once its pose is reached. Sits on the first-person arms and on held items.
/// </summary>
/// <remarks>
/// A built sequence is kept per animation and played again when the same animation comes back with
/// the same blend time, bones, frame count and multiplier, so looping and repeated animations
/// allocate nothing. Frames are authored data: they are not expected to change while a player holds them.
/// </remarks>
public class Animfancy : Behaviour
{
    private const float NoBlend = -1f;

    public AnimationData? currentAnimation;
    public List<AnimationData> animations = [];
    public List<Transform?> bones = [];
    public AnimWrapMode defaultWrapMode;

    /// <summary>Starts <see cref="currentAnimation"/> when the object wakes.</summary>
    public bool playOnAwake;

    public string lastAnimationName = "";

    /// <summary>The sequence of the animation that plays (or played last).</summary>
    public Sequence? cachedSequence;

    /// <summary>The name of the animation whose sequence runs.</summary>
    public string currentlyPlaying = "";

    private sealed class BuiltSequence
    {
        public required AnimationData Animation;
        public required float Blend;
        public required float Multiplier;
        public required int FrameCount;
        public required Transform?[] Bones;
        public required Sequence Sequence;
    }

    private readonly List<BuiltSequence> built = [];
    private Sequence? lastFrameMove;
    private Action? onFinished;
    private Action<int>? onEvent;
    private Action? sequenceCompleted;

    /// <summary>True while an animation's sequence runs and is not paused.</summary>
    public bool IsPlaying => SequenceAlive && !cachedSequence!.IsPaused;

    /// <summary>How far the running sequence is, 0 to 1; 1 when none runs.</summary>
    public float NormalizedProgress => SequenceAlive ? cachedSequence!.Progress : 1f;

    public string LastAnimationName => lastAnimationName;

    private bool SequenceAlive => cachedSequence is { IsActive: true, IsComplete: false };

    public AnimationData? this[string name] => GetAnimation(name);

    /// <summary>The first animation named <paramref name="name"/>, or null.</summary>
    public AnimationData? GetAnimation(string? name)
    {
        for (int i = 0; i < animations.Count; i++)
        {
            AnimationData? animation = animations[i];
            if (animation is not null && string.Equals(animation.dataName, name, StringComparison.Ordinal)) return animation;
        }
        return null;
    }

    public AnimationData? GetClip(string? name) => GetAnimation(name);

    public bool AnimationExists(string? name) => GetAnimation(name) is not null;

    /// <summary>Adds an animation; it is found by its own <see cref="AnimationData.dataName"/> (the name given here is not used).</summary>
    public void AddClip(AnimationData? animation, string? newName = null)
    {
        if (animation is null)
        {
            Log.Warning($"'{Name}': no animation to add.");
            return;
        }
        animations.Add(animation);
    }

    public void RemoveClip(AnimationData? animation)
    {
        if (animation is null) return;
        animations.Remove(animation);
        Forget(animation);
    }

    public void RemoveClip(string? name)
    {
        AnimationData? animation = GetAnimation(name);
        if (animation is not null) RemoveClip(animation);
    }

    public void Play(string? name, Action? onFinished = null, Action<int>? onEvent = null) => CrossFade(name, NoBlend, onFinished, onEvent);

    /// <summary>
    /// Plays an animation, easing from the current pose to its first frame over <paramref name="blend"/>
    /// seconds (times its multiplier; -1 snaps to the first frame). An animation that is already
    /// playing keeps playing and the new callbacks are dropped; a name without an animation finishes
    /// at once (<paramref name="onFinished"/>, then <paramref name="onEvent"/> with 0).
    /// </summary>
    public void CrossFade(string? name, float blend, Action? onFinished = null, Action<int>? onEvent = null)
    {
        AnimationData? animation = GetAnimation(name);
        if (animation is null)
        {
            onFinished?.Invoke();
            onEvent?.Invoke(0);
            return;
        }
        if (SequenceAlive && string.Equals(name, currentlyPlaying, StringComparison.Ordinal)) return;
        StopSequences();
        currentAnimation = animation;
        lastAnimationName = name!;
        PlayCurrent(blend, onFinished, onEvent);
        currentlyPlaying = animation.dataName;
    }

    /// <summary>
    /// Plays <see cref="currentAnimation"/> from its start (see <see cref="CrossFade"/> for the blend);
    /// once it has played through, a looping animation starts again (without callbacks) and then
    /// <paramref name="onFinished"/> runs.
    /// </summary>
    public void PlayCurrent(float blend = NoBlend, Action? onFinished = null, Action<int>? onEvent = null)
    {
        AnimationData? animation = currentAnimation;
        if (animation is null)
        {
            Log.Warning($"'{Name}' has no current animation to play.");
            return;
        }
        StopSequences();
        if (!(blend >= 0f)) blend = NoBlend;
        this.onFinished = onFinished;
        this.onEvent = onEvent;
        cachedSequence = SequenceFor(animation, blend);
        if (SnapsToFirstFrame(animation, blend)) PlayFrame(0);
    }

    /// <summary>
    /// Moves every bone that the animation's last frame does not ignore to that frame's pose over
    /// <paramref name="duration"/> seconds (the tweens' default easing) and records the animation as
    /// current. A name without an animation does nothing.
    /// </summary>
    public void PlayLastFrame(string? name, float duration)
    {
        AnimationData? animation = GetAnimation(name);
        if (animation is null) return;
        lastFrameMove?.Kill();
        lastFrameMove = null;
        List<FrameData>? frames = animation.animationData?.frames;
        if (frames is { Count: > 0 } && frames[^1] is { } last)
        {
            float seconds = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
            Sequence move = Tweens.Sequence();
            move.SetTarget(this);
            int count = Math.Min(bones.Count, last.bones?.Count ?? 0);
            for (int j = 0; j < count; j++)
            {
                SerializableTransform? pose = last.bones![j];
                Transform? bone = bones[j];
                if (pose is null || pose.ignore || bone is null) continue;
                move.Insert(0f, bone.TweenLocalPosition(pose.position, seconds));
                move.Insert(0f, bone.TweenLocalRotation(pose.rotation, seconds));
            }
            lastFrameMove = move;
        }
        currentAnimation = animation;
        lastAnimationName = name!;
        currentlyPlaying = animation.dataName;
    }

    /// <summary>Puts every bone that the frame does not ignore in the frame's pose at once.</summary>
    public void PlayFrame(int frame)
    {
        AnimationData? animation = currentAnimation;
        List<FrameData>? frames = animation?.animationData?.frames;
        if (frames is null || frame < 0 || frame >= frames.Count)
        {
            Log.Warning($"'{Name}': the animation '{animation?.dataName}' has no frame {frame}.");
            return;
        }
        List<SerializableTransform>? poses = frames[frame]?.bones;
        if (poses is null) return;
        int count = Math.Min(bones.Count, poses.Count);
        for (int j = 0; j < count; j++)
        {
            SerializableTransform? pose = poses[j];
            Transform? bone = bones[j];
            if (pose is null || pose.ignore || bone is null) continue;
            bone.SetLocalPositionAndRotation(pose.position, Quaternions.Euler(pose.rotation));
        }
    }

    public void PlayFirstFrame() => PlayFrame(0);

    /// <summary>Shows the current animation's frame nearest to <paramref name="time"/> (0 to 1) at once.</summary>
    public void SampleAnimation(float time) => currentAnimation?.SampleAnimation(GameObject, time);

    /// <summary>Stops the running animation where it is; its completion does not run.</summary>
    public void Stop() => StopSequences();

    public void Pause()
    {
        cachedSequence?.Pause();
        lastFrameMove?.Pause();
    }

    public void Resume()
    {
        cachedSequence?.Play();
        lastFrameMove?.Play();
    }

    /// <summary>
    /// Readies the player. The engine's tweens log nothing for zero durations or for end values
    /// equal to the current ones, so there are no such warnings to switch off.
    /// </summary>
    public void Initialize()
    {
        sequenceCompleted ??= OnSequenceCompleted;
    }

    protected override void Awake()
    {
        Initialize();
        if (playOnAwake && currentAnimation is not null) PlayCurrent(NoBlend);
    }

    protected override void OnDestroy()
    {
        StopSequences();
        built.Clear();
    }

    /// <summary>What happens once an animation has played through: a looping one starts again.</summary>
    public void OnAnimationFinished()
    {
        AnimationData? animation = currentAnimation;
        if (animation is null || !Loops(animation)) return;
        if ((animation.animationData?.frames?.Count ?? 0) > 1)
        {
            PlayCurrent(NoBlend);
            return;
        }
        StopSequences();
        Log.Warning("Your animation is one frame, but you are trying to run it in a loop. Stopping animation.");
    }

    private bool Loops(AnimationData animation)
    {
        AnimWrapMode mode = animation.animationData?.wrapMode ?? AnimWrapMode.Default;
        if (!Enum.IsDefined(mode)) mode = AnimWrapMode.Default;
        if (mode == AnimWrapMode.Default) mode = defaultWrapMode;
        return mode == AnimWrapMode.Loop;
    }

    private void OnSequenceCompleted()
    {
        Action? finished = onFinished;
        onFinished = null;
        onEvent = null;
        try
        {
            OnAnimationFinished();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        finished?.Invoke();
    }

    private void RaiseEvent(int eventId) => onEvent?.Invoke(eventId);

    /// <summary>Stops the running sequence and a move to a last frame; neither completes.</summary>
    private void StopSequences()
    {
        if (SequenceAlive) cachedSequence!.Kill();
        lastFrameMove?.Kill();
        lastFrameMove = null;
    }

    // Without a blend, or where a frame takes no time, the bones start from the first frame's pose.
    private static bool SnapsToFirstFrame(AnimationData animation, float blend)
    {
        if (blend == NoBlend || blend == 0f) return true;
        List<FrameData>? frames = animation.animationData?.frames;
        if (frames is null) return false;
        for (int i = 1; i < frames.Count; i++)
        {
            if (Seconds(frames[i]?.duration ?? 0f) == 0f) return true;
        }
        return false;
    }

    private static float Seconds(float value) => float.IsFinite(value) && value > 0f ? value : 0f;

    private Sequence SequenceFor(AnimationData animation, float blend)
    {
        for (int i = built.Count - 1; i >= 0; i--)
        {
            BuiltSequence entry = built[i];
            if (!ReferenceEquals(entry.Animation, animation) || entry.Blend != blend) continue;
            if (StillFits(entry, animation))
            {
                entry.Sequence.Restart();
                return entry.Sequence;
            }
            built.RemoveAt(i);
        }
        Sequence sequence = Build(animation, blend);
        built.Add(new BuiltSequence
        {
            Animation = animation,
            Blend = blend,
            Multiplier = animation.animationData?.durationMultiplier ?? 1f,
            FrameCount = animation.animationData?.frames?.Count ?? 0,
            Bones = bones.ToArray(),
            Sequence = sequence,
        });
        return sequence;
    }

    private bool StillFits(BuiltSequence entry, AnimationData animation)
    {
        AnimData? data = animation.animationData;
        if (entry.Multiplier != (data?.durationMultiplier ?? 1f) || entry.FrameCount != (data?.frames?.Count ?? 0)) return false;
        if (entry.Bones.Length != bones.Count) return false;
        for (int j = 0; j < bones.Count; j++)
        {
            if (!ReferenceEquals(entry.Bones[j], bones[j])) return false;
        }
        return true;
    }

    private void Forget(AnimationData animation)
    {
        for (int i = built.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(built[i].Animation, animation)) built.RemoveAt(i);
        }
    }

    /// <summary>
    /// One sequence for the whole animation: per frame a wait of its duration times the multiplier
    /// (the blend time for the first frame), its event at the end of that wait, and alongside it a
    /// position and a rotation tween for every bone the frame does not ignore, with the frame's easing.
    /// </summary>
    private Sequence Build(AnimationData animation, float blend)
    {
        Initialize();
        Sequence sequence = Tweens.Sequence();
        sequence.SetTarget(this);
        sequence.OnComplete(sequenceCompleted!);
        AnimData? data = animation.animationData;
        List<FrameData>? frames = data?.frames;
        if (frames is null) return sequence;
        float multiplier = data!.durationMultiplier;
        if (!float.IsFinite(multiplier) || multiplier < 0f)
        {
            Log.Warning($"'{Name}': the animation '{animation.dataName}' has the duration multiplier {multiplier}; playing it with 1.");
            multiplier = 1f;
        }
        bool warnedBones = false;
        for (int i = 0; i < frames.Count; i++)
        {
            FrameData? frame = frames[i];
            float duration = i == 0 ? (blend == NoBlend ? 0f : blend) : frame?.duration ?? 0f;
            if (!float.IsFinite(duration) || duration < 0f)
            {
                Log.Warning($"'{Name}': frame {i} of the animation '{animation.dataName}' lasts {duration} s; playing it as 0.");
                duration = 0f;
            }
            float seconds = Seconds(multiplier * duration);
            float start = sequence.Duration;
            sequence.AppendInterval(seconds);
            if (frame is null) continue;
            if (frame.eventId != 0)
            {
                int eventId = frame.eventId;
                sequence.InsertCallback(start + seconds, () => RaiseEvent(eventId));
            }
            List<SerializableTransform>? poses = frame.bones;
            int poseCount = poses?.Count ?? 0;
            if (poseCount != bones.Count && !warnedBones)
            {
                warnedBones = true;
                Log.Warning($"'{Name}': frame {i} of the animation '{animation.dataName}' has {poseCount} bone poses for {bones.Count} bones.");
            }
            int count = Math.Min(bones.Count, poseCount);
            for (int j = 0; j < count; j++)
            {
                SerializableTransform? pose = poses![j];
                Transform? bone = bones[j];
                if (pose is null || pose.ignore || bone is null) continue;
                sequence.Insert(start, bone.TweenLocalPosition(pose.position, seconds).SetEase(frame.ease));
                sequence.Insert(start, bone.TweenLocalRotation(pose.rotation, seconds).SetEase(frame.ease));
            }
        }
        return sequence;
    }
}
