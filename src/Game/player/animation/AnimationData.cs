namespace Tarnvel;

public enum AnimWrapMode
{
    Default = 0,
    Once = 1,
    Loop = 2,
}

/// <summary>One keyframe: a pose for every bone, reached after <see cref="duration"/> seconds.</summary>
[Serializable]
public class FrameData
{
    public float duration;

    /// <summary>The tween easing id; 1 is linear.</summary>
    public int ease = 1;

    /// <summary>0 for no event.</summary>
    public int eventId;

    public List<SerializableTransform> bones = [];
}

[Serializable]
public class AnimData
{
    public AnimWrapMode wrapMode;
    public float durationMultiplier = 1f;
    public List<FrameData> frames = [];
}

/// <summary>An arms or held-item animation in the game's keyframe format, named by <see cref="dataName"/>.</summary>
[Serializable]
public class AnimationData
{
    public string dataName = "";
    public AnimData animationData = new();
    public float _length = -1f;
}
