using Corvanth.Engine;

namespace Tarnvel;

/// <summary>One control's place and size in the saved layout, keyed by the control's object name.</summary>
public class CustomizableButtons
{
    public string buttonName = "";
    public float buttonPosX;
    public float buttonPosY;

    /// <summary>The size chosen with the slider; written, not read back.</summary>
    public float buttonWidth = 1f;

    /// <summary>The size chosen with the slider; applied to both axes on load.</summary>
    public float buttonHeight = 1f;

    public CustomizableButtons() { }

    public CustomizableButtons(string name, float x, float y, float width, float height)
    {
        buttonName = name;
        buttonPosX = x;
        buttonPosY = y;
        buttonWidth = width;
        buttonHeight = height;
    }

    public override string ToString() => JsonRecord.Serialize(this);
}
