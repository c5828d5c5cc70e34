namespace Tarnvel;

/// <summary>A held item's authored animations and sounds.</summary>
[Serializable]
public class UseableData
{
    public bool leftHand;
    public AnimationData[] animations = [];
    public SoundData[] sounds = [];

    /// <summary>The path of the sound entry with that key, "" when there is none.</summary>
    public string GetAudioPath(string key)
    {
        foreach (SoundData sound in sounds)
        {
            if (sound is not null && sound.key == key) return sound.path ?? "";
        }
        return "";
    }
}
