namespace Tarnvel;

/// <summary>A held item's authored animations and sounds.</summary>
[Serializable]
public class UseableData
{
    public bool leftHand;
    public AnimationData[] animations = [];
    public SoundData[] sounds = [];

    /// <summary>The path of the first sound of that key (ordinal); null when there is none.</summary>
    public string? GetAudioPath(string id)
    {
        if (sounds is null) return null;
        foreach (SoundData sound in sounds)
        {
            if (sound is not null && string.Equals(sound.key, id, StringComparison.Ordinal)) return sound.path;
        }
        return null;
    }
}
