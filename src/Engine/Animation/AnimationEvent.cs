namespace Corvanth.Engine;

/// <summary>A named moment of a clip; <see cref="Animation.EventFired"/> reports it each time the play head passes it.</summary>
public sealed class AnimationEvent
{
    public float Time { get; set; }
    public string FunctionName { get; set; } = "";
    public string StringParameter { get; set; } = "";
    public float FloatParameter { get; set; }
    public int IntParameter { get; set; }
}
