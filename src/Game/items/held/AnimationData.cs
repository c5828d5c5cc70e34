namespace Tarnvel;

/// <summary>A first-person arm clip that a held item brings, added to the arms' animator under <see cref="dataName"/>.</summary>
[Serializable]
public class AnimationData
{
    public string dataName = "";
}
