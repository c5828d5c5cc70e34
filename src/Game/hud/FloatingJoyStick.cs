using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The on-screen movement joystick; its values are raw (0 when untouched, magnitude may exceed 1).</summary>
public class FloatingJoyStick : Behaviour
{
    public static FloatingJoyStick? Instance { get; private set; }

    public float horizontal;
    public float vertical;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public float GetHorizontalValue() => horizontal;

    public float GetVerticalValue() => vertical;
}
