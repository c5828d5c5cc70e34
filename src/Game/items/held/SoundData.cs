using Corvanth.Engine;

namespace Tarnvel;

/// <summary>A sound a held item asks for by key ("use", "shoot", "reload", "cock", "aim").</summary>
[Serializable]
public class SoundData
{
    public string key = "";

    /// <summary>The sound's resource path, beginning with "Sounds/".</summary>
    public string path = "";

    public AudioClip? clip;
}
