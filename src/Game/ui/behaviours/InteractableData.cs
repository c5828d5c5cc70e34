namespace Tarnvel;

/// <summary>What a tab shows.</summary>
[Serializable]
public class InteractableData
{
    public string text = "";
}
