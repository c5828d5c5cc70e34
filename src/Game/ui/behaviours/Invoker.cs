using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>One timed event of an <see cref="InvokeEvents"/> list.</summary>
[Serializable]
public class Invoker
{
    /// <summary>Not used.</summary>
    public bool isRandomRange;

    /// <summary>Seconds after the previous event.</summary>
    public float Delay;

    /// <summary>Not used.</summary>
    public System.Numerics.Vector2 Range = new(0.1f, 0.2f);

    public UIEvent Event = new();
}
