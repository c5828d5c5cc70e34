using System.Numerics;

namespace Tarnvel;

/// <summary>
/// The fastest a player's avatar can move in the state the host knows of it, in metres a second
/// along the ground (and as fast up: stairs, slopes, ladders and jumps rise no faster than that).
/// The host bounds what a player's device reports by it.
/// </summary>
public static class AvatarSpeeds
{
    /// <summary>The two move axes are not normalised together: both at full go √2 times the speed.</summary>
    private static readonly float Diagonal = MathF.Sqrt(2f);

    /// <summary>A tenth over the top speed: a device's clock and frames do not run quite evenly.</summary>
    public const float Slack = 1.1f;

    /// <summary>Metres under the sea's surface where swimming begins (as the movement has it), less a little for waves.</summary>
    private const float SwimDepth = 1f;

    /// <summary>
    /// The top speed of the avatar between two places: sprinting when it stands, crouching or lying
    /// speed otherwise, and swimming speed when either place lies in the water.
    /// </summary>
    public static float Top(Player avatar, Vector3 from, Vector3 to)
    {
        float walk = Movement.STAND_SPEED * Diagonal;
        float speed = avatar.stance switch
        {
            1 => walk * Movement.CROUCH_MULTIPLIER,
            2 => walk * Movement.PRONE_MULTIPLIER,
            _ => walk * Movement.SPRINT_MULTIPLIER,
        };
        if (from.Y < Ocean.level - SwimDepth || to.Y < Ocean.level - SwimDepth)
            speed = MathF.Max(speed, walk * Movement.SPRINT_MULTIPLIER * Movement.SWIM_MULTIPLIER);
        return speed * Slack;
    }
}
