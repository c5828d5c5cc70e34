using Corvanth.Engine;

namespace Tarnvel;

/// <summary>Caps the frame rate when its scene starts it.</summary>
public class LimitFrameRate : Behaviour
{
    public int limitFrameRate = 90;

    protected override void Start() => Screen.TargetFrameRate = limitFrameRate;
}
