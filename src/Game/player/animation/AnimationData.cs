using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// An arms or held-item animation in the game's keyframe format, named by <see cref="dataName"/>;
/// <see cref="Animfancy"/> plays it.
/// </summary>
[Serializable]
public class AnimationData
{
    public string dataName = "";
    public AnimData animationData = new();

    /// <summary>The playing time once <see cref="length"/> has worked it out; -1 until then.</summary>
    public float _length = -1f;

    /// <summary>Seconds of playing time: every frame after the first (which only sets the start pose), times the multiplier.</summary>
    public float Length
    {
        get
        {
            List<FrameData>? frames = animationData?.frames;
            if (frames is null) return 0f;
            float seconds = 0f;
            for (int i = 1; i < frames.Count; i++) seconds += frames[i]?.duration ?? 0f;
            return seconds * animationData!.durationMultiplier;
        }
    }

    /// <summary><see cref="Length"/>, worked out on first use and kept.</summary>
    public float length
    {
        get
        {
            if (_length == -1f) _length = Length;
            return _length;
        }
    }

    /// <summary>
    /// Shows the frame nearest to <paramref name="time"/> (0 the first frame, 1 the last; halves go
    /// to the even frame) on <paramref name="go"/>'s animator at once, without changing what that
    /// animator counts as its current animation.
    /// </summary>
    public void SampleAnimation(GameObject? go, float time)
    {
        Animfancy? player = go is null ? null : go.GetComponent<Animfancy>();
        if (player is null)
        {
            Log.Warning($"Cannot sample the animation '{dataName}': '{go?.Name}' has no keyframe animator.");
            return;
        }
        int count = animationData?.frames?.Count ?? 0;
        if (count == 0) return;
        if (!float.IsFinite(time))
        {
            Log.Warning($"Cannot sample the animation '{dataName}' at {time}.");
            return;
        }
        int frame = (int)MathF.Round((count - 1) * Math.Clamp(time, 0f, 1f), MidpointRounding.ToEven);
        AnimationData? previous = player.currentAnimation;
        player.currentAnimation = this;
        try
        {
            player.PlayFrame(frame);
        }
        finally
        {
            player.currentAnimation = previous;
        }
    }
}
