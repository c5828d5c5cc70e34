using System.Globalization;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Integration.Tests.Session;

/// <summary>
/// Avatars on a peer set up by <see cref="PlaySide"/>: the local player's pose set as the controls
/// set it, what this peer shows of any player's avatar and vitals, and calls a cheating device
/// might send. Plain values in and out.
/// </summary>
public static partial class AvatarSide
{
    /// <summary>The local player's stance, motion and look, as movement and the camera leave them.</summary>
    public static void SetPose(int stance, bool moving, float lean, float pitch)
    {
        // The local rig would write these every frame; they stay as set, also once the avatar is made.
        LocalRig.HoldPose(stance, moving, lean, pitch);
    }

    /// <summary>How this peer shows that player's avatar: "stance,action,lean,angle,moving,state"; "" without one.</summary>
    public static string PoseOf(string accountId)
    {
        LocalRig.Apply();
        if (Avatar(accountId) is not { } avatar) return "";
        string state = avatar.anim is { } anim && anim ? anim.stanceID : "-";
        return string.Join(",", avatar.stance, avatar.action, avatar.lean, avatar.angle, avatar.moving, state);
    }

    /// <summary>That player's health as this peer holds it; -1 without an avatar.</summary>
    public static int Health(string accountId) => Avatar(accountId)?.lifeLocal?.health ?? -1;

    public static bool Loaded(string accountId)
    {
        LocalRig.Apply();
        return Avatar(accountId)?.lifeLocal?.loaded ?? false;
    }

    /// <summary>Host: hurts that player, with hunger set so that no natural healing follows.</summary>
    public static void Hurt(string accountId, int amount)
    {
        Life life = Avatar(accountId)!.lifeLocal!;
        life.food = 50;
        life.damage(amount, "test");
    }

    /// <summary>A cheat: "tellHealth" sent as if this peer were the host, to that player's avatar on the host.</summary>
    public static void ForgeHealth(string accountId, int health) =>
        Avatar(accountId)!.LocalView!.RPC(nameof(Life.tellHealth), RpcTarget.MasterClient, health);

    /// <summary>A cheat: the local player's load request sent again, hoping for a fresh character.</summary>
    public static void RepeatLoad() => Player.model!.LocalView!.RPC(nameof(Life.loadAllVitality), RpcTarget.MasterClient);

    /// <summary>Back to a still standing pose, and the local rig left to run again.</summary>
    public static void Reset()
    {
        SetPose(0, false, 0f, 0f);
        LocalRig.Release();
        ForgetValley();
    }

    private static Player? Avatar(string accountId)
    {
        NetworkUser? user = NetworkUserList.users.FirstOrDefault(u => u.id == accountId);
        return user?.model is { } avatar && avatar ? avatar : null;
    }

    public static string Describe(string accountId) =>
        Avatar(accountId) is { } a ? a.GameObject.Name + " " + a.Transform.Position.ToString(null, CultureInfo.InvariantCulture) : "none";
}
