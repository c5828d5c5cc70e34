using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Power from generators: a lamp or electric trap has power while a running generator stands within
/// 8 m. The tests run over the placed barricades' colliders; an object's kind is the component on its
/// hit collider (the barricade model's "model"), the one the hub tells.
/// </summary>
public static class Electricity
{
    /// <summary>Metres a generator powers.</summary>
    public const float Range = 8f;

    private static readonly Collider[] Near = new Collider[128];

    /// <summary>A running generator stands within <paramref name="range"/> of the position.</summary>
    public static bool checkPower(Vector3 position, float range)
    {
        int found = Physics.OverlapSphereNonAlloc(position, range, Near, RayMasks.BARRICADE);
        for (int i = 0; i < found; i++)
        {
            if (Near[i] is { } collider && collider && collider.GameObject.GetComponent<Generator>() is { state: true } running && running) return true;
        }
        return false;
    }

    /// <summary>Tests the power of every lamp and electric trap within <paramref name="range"/> again.</summary>
    public static void applyPower(Vector3 position, float range)
    {
        int found = Physics.OverlapSphereNonAlloc(position, range, Near, RayMasks.BARRICADE);
        if (found == 0) return;
        // The tests below reuse the buffer, so the powered objects found here are taken out first.
        Behaviour[] users = UserBuffer(found);
        int count = 0;
        for (int i = 0; i < found; i++)
        {
            if (Near[i] is not { } collider || !collider) continue;
            if (collider.GameObject.GetComponent<Lamp>() is { } lamp && lamp) users[count++] = lamp;
            else if (collider.GameObject.GetComponent<ElectricTrap>() is { } trap && trap) users[count++] = trap;
        }
        for (int i = 0; i < count; i++)
        {
            bool on = checkPower(users[i].Transform.Position, Range);
            if (users[i] is Lamp lamp) lamp.setPowered(on);
            else ((ElectricTrap)users[i]).setPowered(on);
            users[i] = null!;
        }
    }

    private static Behaviour[] userBuffer = new Behaviour[16];

    private static Behaviour[] UserBuffer(int size)
    {
        if (userBuffer.Length < size) userBuffer = new Behaviour[size];
        return userBuffer;
    }
}
