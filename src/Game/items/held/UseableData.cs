namespace Tarnvel;

/// <summary>A held item's authored animations and sounds.</summary>
[Serializable]
public class UseableData
{
    public bool leftHand;
    public AnimationData[] animations = [];
    public SoundData[] sounds = [];
}
