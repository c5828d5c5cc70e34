namespace Tarnvel;

/// <summary>One keyframe: a pose for every bone, reached after <see cref="duration"/> seconds.</summary>
[Serializable]
public class FrameData
{
    /// <summary>Seconds from the previous frame's pose to this one, before the animation's multiplier (0 for the first frame).</summary>
    public float duration;

    /// <summary>The tween easing id (<see cref="Corvanth.Engine.Ease"/>); 1 is linear.</summary>
    public int ease = 1;

    /// <summary>Reported to the player's event callback once this frame's pose is reached; 0 for no event.</summary>
    public int eventId;

    /// <summary>One pose per bone of the player's bone list, in the same order.</summary>
    public List<SerializableTransform> bones = [];
}
