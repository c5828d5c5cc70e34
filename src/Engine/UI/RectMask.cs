namespace Corvanth.Engine.UI;

/// <summary>Clips everything below its object to its rectangle (drawing and pointer hits); scroll views put it on their viewport.</summary>
public sealed class RectMask : UIBehaviour
{
    protected override void OnEnable() => RectTransform.Mask = this;

    protected override void OnDisable()
    {
        if (Transform is RectTransform rt && rt.Mask == this) rt.Mask = null;
    }
}
