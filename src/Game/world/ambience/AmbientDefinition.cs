using Corvanth.Engine;

namespace Tarnvel;

/// <summary>One piece of background music: its clip, when it may play, how likely and how loud, how long.</summary>
public class AmbientDefinition : Behaviour
{
    /// <summary>The piece's key; ids are unique.</summary>
    public string ambientId = "";

    public AudioClip? clip;
    public bool playAtDay;
    public bool playAtNight;

    /// <summary>Selection weight; values below 2 count as 1.</summary>
    public int priority;

    /// <summary>Volume once faded in.</summary>
    public float volume = 0.6f;

    /// <summary>Seconds of the fade in and of the fade out at the end of its time.</summary>
    public float fadeTime = 2f;

    /// <summary>Shortest play time in seconds (never below 10).</summary>
    public float minPlayTime = 10f;

    public float maxPlayTime = 20f;
}
