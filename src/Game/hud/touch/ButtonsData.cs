namespace Tarnvel;

/// <summary>The on-screen controls layout: one entry per control.</summary>
public class ButtonsData
{
    public List<CustomizableButtons> data = [];
}
