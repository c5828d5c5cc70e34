using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

public partial class Equipment
{
    public const string SwingSound = "Sounds/Items/8001/use";

    /// <summary>Metres a fist's ray reaches from half a metre behind the camera.</summary>
    public const float FistRay = 2f;

    /// <summary>Starts a fist swing on the arms and the body others see.</summary>
    public void StartSwing(bool rightFist)
    {
        swung = true;
        right = rightFist;
        Viewmodel.play(rightFist ? "punchRight" : "punchLeft", () => swung = false, _ => FistHit());
        string side = rightFist ? "Right" : "Left";
        if (Stance.state == 0) Player.play("standPunch" + side);
        else if (Stance.state == 1) Player.play("crouchPunch" + side);
    }

    /// <summary>The swing's moment of contact: a short ray from the camera, and the hit told to the host.</summary>
    public void FistHit()
    {
        Camera? camera = Camera.Main;
        if (camera is null) return;
        Vector3 forward = camera.Transform.Forward;
        Vector3 eye = camera.Transform.Position;
        NetworkSounds.askSound(SwingSound, eye + forward * 0.5f, 0.25f, GameRandom.Range(0.9f, 1.1f), 1f);
        if (!Physics.Raycast(eye - forward * 0.5f, forward, out hit, FistRay, RayMasks.DAMAGE)) return;
        if (hit.Collider is not { } collider) return;
        GameObject target = collider.GameObject;
        GameObject? owner = OwnerFinder.getOwner(target);
        int limb = OwnerFinder.getLimb(target);
        if (target.Tag == Player.EnemyTag && ServerSetting.pvp)
        {
            if (owner?.GetComponent<Player>() is not { } victim || victim.action == Player.ActionDead) return;
            if (PlayerSettings.friend.Length > 0 && PlayerSettings.friendHash == victim.owner?.friend) return;
            GameUI.lastHitmarker = Time.RealtimeSinceStartup;
            SendPunchPlayer(victim.owner?.id ?? "", limb);
        }
        else if (target.Tag == "Animal")
        {
            if (owner?.GetComponent<AI>() is not { dead: false } creature) return;
            int handle = -1;
            foreach (SpawnedAI record in SpawnAnimals.records.Values)
            {
                if (record.ai == creature) handle = record.h;
            }
            GameUI.lastHitmarker = Time.RealtimeSinceStartup;
            if (MyNetwork.IsMasterClient) punchAnimal(handle, limb);
            else LocalView?.RPC(nameof(punchAnimal), RpcTarget.MasterClient, handle, limb);
        }
    }

    /// <summary>The local player's punch of another player: run here on the host, else asked of it.</summary>
    public void SendPunchPlayer(string victimId, int limb)
    {
        if (MyNetwork.IsMasterClient) punchPlayer(victimId, limb);
        else LocalView?.RPC(nameof(punchPlayer), RpcTarget.MasterClient, victimId, limb);
    }
}
