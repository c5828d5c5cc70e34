namespace Corvanth.Engine;

/// <summary>
/// The ears of the scene, usually on the main camera. Three-dimensional sources are attenuated and
/// panned from the first enabled listener; without one they are heard from the world origin.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private static readonly List<AudioListener> Live = [];

    /// <summary>Master volume of everything heard, 0 to 1.</summary>
    public static float Volume
    {
        get => AudioOutput.MasterVolume;
        set => AudioOutput.MasterVolume = float.IsNaN(value) ? 1f : Mathf.Clamp01(value);
    }

    /// <summary>The listener sources are heard from, or null.</summary>
    public static AudioListener? Current => Live.Count > 0 ? Live[0] : null;

    internal static ListenerPose CurrentPose
    {
        get
        {
            AudioListener? l = Current;
            return l is null || l.IsDestroyed ? ListenerPose.Origin : new ListenerPose(l.Transform.Position, l.Transform.Rotation);
        }
    }

    protected override void OnEnable()
    {
        if (!Live.Contains(this)) Live.Add(this);
    }

    protected override void OnDisable() => Live.Remove(this);

    internal static void Reset() => Live.Clear();

    protected internal override void CopyFrom(Component source, CloneMap map) { }
}
