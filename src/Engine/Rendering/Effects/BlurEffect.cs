namespace Corvanth.Engine;

/// <summary>
/// Blurs the whole frame (menus over the game, under water): <see cref="Passes"/> separable blurs of
/// <see cref="KernelSize"/> pixels' reach, mixed over the sharp image by <see cref="Amount"/>.
/// </summary>
public sealed class BlurEffect : CameraEffect
{
    public override int Order => 40;

    public int Passes { get; set; } = 2;
    public float KernelSize { get; set; } = 2f;

    /// <summary>0 shows the sharp image, 1 only the blurred one.</summary>
    public float Amount { get; set; } = 1f;

    public override bool HasEffect => Passes > 0 && Amount > 0f && KernelSize > 0f;

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        var b = (BlurEffect)source;
        Passes = b.Passes;
        KernelSize = b.KernelSize;
        Amount = b.Amount;
    }
}
