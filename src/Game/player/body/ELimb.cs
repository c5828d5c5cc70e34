namespace Tarnvel;

/// <summary>The limbs a hit can strike; the numbers index the damage tables.</summary>
public enum ELimb
{
    LowerLeg = 0,
    Leg = 1,
    LowerArm = 2,
    Arm = 3,
    Head = 4,
    Torso = 5,
}
