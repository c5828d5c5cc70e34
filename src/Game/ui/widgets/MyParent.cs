using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>A dialog row: as high as its tallest child and at least 100, laid out by its horizontal row layout.</summary>
public class MyParent : Behaviour
{
    public const float MinHeight = 100f;

    /// <summary>The row's counted children, set by the dialog builder.</summary>
    public List<GameObject> content = [];

    public void SetFitter()
    {
        // The row gives its children their widths first, so a text takes the height it needs where it
        // stands in the row rather than at its template's width (a wrapped line would stick out, cut).
        GetComponent<CustomHorizontalLayoutGroup>()?.Rebuild();
        foreach (GameObject child in content)
        {
            if (child is not null && child && child.GetComponent<MyText>() is { } text) text.SetFitters();
        }
        float height = MinHeight;
        foreach (GameObject child in content)
        {
            if (child is null || !child || child.Transform is not RectTransform rect) continue;
            height = MathF.Max(height, rect.Rect.Height);
        }
        if (Transform is RectTransform rt) rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, height);
        GetComponent<CustomHorizontalLayoutGroup>()?.Rebuild();
    }
}
