namespace Tarnvel;

public partial class SpawnBarricades
{
    /// <summary>
    /// The registry's damage rule for a barricade record (health kept between 0 and its maximum,
    /// destroyed on every peer at 0). The barricade registry sets it; until then damage changes nothing.
    /// </summary>
    public static Action<ServerBarricade, int>? damageRule;

    /// <summary>Host: damages a barricade record the caller already holds (a negative amount repairs).</summary>
    public static void Damage(ServerBarricade barricade, int amount) => damageRule?.Invoke(barricade, amount);
}
