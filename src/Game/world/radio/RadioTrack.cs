using Corvanth.Engine;

namespace Tarnvel;

/// <summary>One track of a station's playlist: where its audio is and how long the playlist clock counts it.</summary>
public class RadioTrack
{
    /// <summary>The kind of track as the station list names it; not used.</summary>
    public string type = "";

    /// <summary>Address of the track's MPEG audio.</summary>
    public string url = "";

    /// <summary>Length in seconds as the playlist clock counts it (not the audio's own length).</summary>
    public float duration;

    /// <summary>The clip while it streams; this peer's own.</summary>
    [NonSerialized] public AudioClip? clip;
}
