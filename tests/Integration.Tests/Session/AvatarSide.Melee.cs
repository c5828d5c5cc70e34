using System.Globalization;
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Integration.Tests.Session;

public static partial class AvatarSide
{
    /// <summary>
    /// The local player turns to face that player's avatar and the held weapon reaches its moment of
    /// contact: its own ray, classification and request. What the ray struck, or "nothing".
    /// </summary>
    public static string StrikeAt(string targetId)
    {
        LocalRig.Freeze();
        Transform me = Player.modelTransform!;
        Vector3 to = Avatar(targetId)!.Transform.Position - me.Position;
        me.EulerAngles = new Vector3(0f, MathF.Atan2(to.X, to.Z) * 180f / MathF.PI, 0f);
        Camera.Main!.Transform.LocalEulerAngles = new Vector3(10f, 0f, 0f);
        return Strike();
    }

    /// <summary>
    /// The local player looks down at the ground before its feet and strikes it, with a strong swing
    /// (which digs) or a weak one (which raises). What the ray struck, or "nothing".
    /// </summary>
    public static string StrikeGround(bool strong)
    {
        LocalRig.Freeze();
        Camera.Main!.Transform.LocalEulerAngles = new Vector3(75f, 0f, 0f);
        return Strike(strong);
    }

    private static string Strike(bool strong = false)
    {
        var melee = (Melee)Equipment.useable!;
        melee.lastStrong = strong;
        Melee.hit = default;
        melee.HitStep();
        return Melee.hit.Collider is { } c ? c.GameObject.Name + " " + c.GameObject.Tag + " " + Melee.hit.Point.ToString("F2", CultureInfo.InvariantCulture) : "nothing";
    }

    /// <summary>Where the local player's next dig lands: "x,z" of the dig marker.</summary>
    public static string DigPoint()
    {
        Vector3 at = Melee.hit.Point;
        Vector3 sample = Melee.NearestSample(at);
        return sample.X.ToString(CultureInfo.InvariantCulture) + "," + sample.Z.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The ground's height on this peer at "x,z".</summary>
    public static float GroundAt(string point)
    {
        string[] xz = point.Split(',');
        return Ground.height(new Vector3(float.Parse(xz[0], CultureInfo.InvariantCulture), 0f, float.Parse(xz[1], CultureInfo.InvariantCulture)));
    }

    /// <summary>How many digs this peer's world list holds.</summary>
    public static int DigCount() => Ground.digs?.digs.Count ?? -1;

    /// <summary>A cheat: "swingPlayer" with a strong swing at that player's head, wherever the two stand.</summary>
    public static void ForgeSwing(string victimId) =>
        Player.model!.LocalView!.RPC(nameof(Melee.swingPlayer), RpcTarget.MasterClient, victimId, (int)ELimb.Head, true);

    /// <summary>What this peer knows of the ground and the local eye, for failure messages.</summary>
    public static string GroundState() =>
        "terrain " + (Ground.terrain ? Ground.terrain!.GameObject.Name + "/" + Ground.terrain.GameObject.Tag + " at " + Ground.terrain.GetPosition().ToString("F1", CultureInfo.InvariantCulture) : "none")
        + ", me " + Player.modelTransform?.Position.ToString("F2", CultureInfo.InvariantCulture)
        + ", eye " + Camera.Main?.Transform.Position.ToString("F2", CultureInfo.InvariantCulture) + " looking " + Camera.Main?.Transform.Forward.ToString("F2", CultureInfo.InvariantCulture)
        + ", height here " + (Player.modelTransform is { } me ? Ground.height(me.Position).ToString(CultureInfo.InvariantCulture) : "-");

    /// <summary>Stands that player's avatar on this peer's ground at (x, z); the local rig stays still.</summary>
    public static void Stand(string accountId, float x, float z)
    {
        LocalRig.Freeze();
        HostMoves.To(Avatar(accountId)!, new Vector3(x, Ground.height(new Vector3(x, 0f, z)), z));
    }

    /// <summary>Metres along the ground from a player's avatar, as this peer shows it, to x, z.</summary>
    public static float FlatDistance(string accountId, float x, float z)
    {
        Vector3 at = Avatar(accountId)!.Transform.Position;
        return Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(x, z));
    }

    /// <summary>Metres between two players' avatars as this peer shows them.</summary>
    public static float Distance(string accountId, string otherId) => Vector3.Distance(Avatar(accountId)!.Transform.Position, Avatar(otherId)!.Transform.Position);

    /// <summary>The item in the local player's hands, once it takes keys: its id, or -1.</summary>
    public static int ReadyInHand() => Equipment.setup && Equipment.useable is not null ? Equipment.id : -1;
}
