using Corvanth.Engine;

namespace Tarnvel;

/// <summary>A volume under the map that kills the local player when they fall out of the world.</summary>
public class DeadZone : HazardZone
{
    public const int Damage = 1000;
    public const string Reason = "You fell out into the canyon, it was unexpectedly deadly!";

    protected override void Entered() => Log.Info("Fall out of the level");

    protected override void Hurt(Life life) => life.damage(Damage, Reason);
}
