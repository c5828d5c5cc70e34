namespace Tarnvel;

/// <summary>The frames of a keyframe animation and how they play.</summary>
[Serializable]
public class AnimData
{
    public AnimWrapMode wrapMode;

    /// <summary>Every frame's duration is multiplied by this.</summary>
    public float durationMultiplier = 1f;

    public List<FrameData> frames = [];
}
