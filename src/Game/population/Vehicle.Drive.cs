namespace Tarnvel;

public partial class Vehicle
{
    /// <summary>Thrust that means braking.</summary>
    public const float Brake = -1000f;

    /// <summary>The driver's input this frame: turn and thrust in -1..1, or <see cref="Brake"/>. Driving comes with the vehicles.</summary>
    public virtual void drive(float turn, float thrust)
    {
    }

    /// <summary>The seated player's seat keys, each frame. The seats come with the vehicles.</summary>
    public virtual void control()
    {
    }

    /// <summary>Enters or leaves the vehicle by the interact key. The seats come with the vehicles.</summary>
    public virtual void trigger()
    {
    }
}
