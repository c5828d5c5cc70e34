using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

public partial class Player
{
    public const int ActionBasic = 0;
    public const int ActionItem = 1;
    public const int ActionBag = 2;
    public const int ActionGun = 3;
    public const int ActionDead = 4;
    public const int ActionClimb = 5;
    public const int ActionSwim = 6;
    public const int ActionSeated = 7;
    public const int ActionFlashlight = 8;
    public const int ActionBow = 9;

    /// <summary>The longest one-shot clip id a peer may send.</summary>
    public const int MaxClipIdLength = 64;

    /// <summary>Smoothing rate of a remote spine's lean and pivot, per second.</summary>
    public const float SpineSmoothing = 8f;

    private static readonly string[] StandMove = ["standMoveBasic", "standMoveItem", "", "standMoveGun", "", "", "", "", "standMoveFlashlight", "standMoveBow"];
    private static readonly string[] CrouchMove = ["crouchMoveBasic", "crouchMoveItem", "", "crouchMoveGun", "", "", "", "", "crouchMoveFlashlight", "crouchMoveBow"];
    private static readonly string[] ProneMove = ["proneMoveBasic", "proneMoveItem", "", "proneMoveGun", "", "", "", "", "proneMoveFlashlight", "proneMoveBow"];
    private static readonly string[] StandIdle = ["standIdleBasic", "standIdleItem", "", "standIdleGun", "", "", "", "", "standIdleFlashlight", "standIdleBow"];
    private static readonly string[] CrouchIdle = ["crouchIdleBasic", "crouchIdleItem", "", "crouchIdleGun", "", "", "", "", "crouchIdleFlashlight", "crouchIdleBow"];
    private static readonly string[] ProneIdle = ["proneIdleBasic", "proneIdleItem", "", "proneIdleGun", "", "", "", "", "proneIdleFlashlight", "proneIdleBow"];

    // Each pose message has its own argument box, so a changed pose is sent without allocating.
    private readonly RpcArgBuffer actionArgs = new(0);
    private readonly RpcArgBuffer leanArgs = new(0);
    private readonly RpcArgBuffer angleArgs = new(0);
    private readonly RpcArgBuffer movingArgs = new(false);
    private readonly RpcArgBuffer stanceArgs = new(0);

    /// <summary>The owner's action code, first match wins: seated, dead, bag open, climbing, swimming, then by the held item.</summary>
    public static int ActionFor(bool seated, bool isDead, bool bagOpen, bool climbing, bool swimming, int heldId, bool handsEmpty)
    {
        if (seated) return ActionSeated;
        if (isDead) return ActionDead;
        if (bagOpen) return ActionBag;
        if (climbing) return ActionClimb;
        if (swimming) return ActionSwim;
        if (heldId is 7004 or 7014) return ActionBow;
        if (ItemType.getType(heldId) == (int)EItemType.gun) return ActionGun;
        if (heldId is 8001 or 8008) return ActionFlashlight;
        return handsEmpty ? ActionBasic : ActionItem;
    }

    /// <summary>
    /// The looping animation state other peers show for a pose, or null when the state stays as it
    /// is (a moving player with the bag open or dead). A still dead player shows "" (after "dead" once).
    /// </summary>
    public static string? StateFor(int action, int stance, bool moving)
    {
        switch (action)
        {
            case ActionSeated:
                return "sat";
            case ActionDead:
                return moving ? null : "";
            case ActionBag:
                return moving ? null : "bag";
            case ActionClimb:
                return moving ? "ladderMoveBasic" : "ladderIdleBasic";
            case ActionSwim:
                return moving ? "swimMoveBasic" : "swimIdleBasic";
        }
        if ((uint)action >= StandMove.Length || StandMove[action].Length == 0) return null;
        string[] table = (stance, moving) switch
        {
            (0, true) => StandMove,
            (1, true) => CrouchMove,
            (_, true) => ProneMove,
            (0, false) => StandIdle,
            (1, false) => CrouchIdle,
            _ => ProneIdle,
        };
        return table[action];
    }

    /// <summary>The owner's pose, sent to the others one value at a time and only when it changed.</summary>
    private void SendPose()
    {
        action = ActionFor(Movement.seat is not null, lifeLocal is { dead: true }, InventoryUI.state, Movement.isClimbing,
            Movement.isSwimming, Equipment.id, Equipment.equipped.y == -1);
        lean = (int)Look.lean;
        angle = (int)(Look.pitch / 10f);
        moving = Movement.isMoving;
        stance = Stance.state;

        MyView? view = LocalView;
        if (view is null) return;
        if (action != lastAction)
        {
            lastAction = action;
            view.RPC(nameof(Un_TellAction), RpcTarget.Others, actionArgs.Set(0, action).Args);
        }
        if (lean != lastLean)
        {
            lastLean = lean;
            view.RPC(nameof(Un_TellLean), RpcTarget.Others, leanArgs.Set(0, lean).Args);
        }
        if (angle != lastAngle)
        {
            lastAngle = angle;
            view.RPC(nameof(Un_TellAngle), RpcTarget.Others, angleArgs.Set(0, angle).Args);
        }
        if (moving != lastMoving)
        {
            lastMoving = moving;
            view.RPC(nameof(Un_TellMoving), RpcTarget.Others, movingArgs.Set(0, moving).Args);
        }
        if (stance != lastStance)
        {
            lastStance = stance;
            view.RPC(nameof(Un_TellStance), RpcTarget.Others, stanceArgs.Set(0, stance).Args);
        }
    }

    /// <summary>A remote body's looping state follows the pose whenever action, stance or motion change.</summary>
    private void ApplyAnimation()
    {
        if (action == lastAction && stance == lastStance && moving == lastMoving) return;
        lastAction = action;
        lastStance = stance;
        lastMoving = moving;
        if (anim is null || !anim) return;
        string? state = StateFor(action, stance, moving);
        if (state is null) return;
        if (action == ActionDead) anim.play("dead");
        anim.stanceID = state;
    }

    /// <summary>
    /// Leans a remote spine after the body's animation has posed it: smoothed towards the replicated
    /// lean (mirrored by the arm flag) and five times the look angle; skipped while the bone still
    /// holds what was written last.
    /// </summary>
    public void LeanSpine(float deltaTime)
    {
        if (spine is null) return;
        Quaternion current = spine.LocalRotation;
        if (Quaternion.Dot(current, desiredSpineRot) > 0.999999f) return;
        float t = Math.Clamp(SpineSmoothing * deltaTime, 0f, 1f);
        realLean += (-lean - realLean) * t;
        realPivot += (5f * angle - realPivot) * t;
        Quaternion leaned = current * Quaternions.Euler(0f, arm ? -realLean : realLean, realPivot);
        desiredSpineRot = leaned;
        spine.LocalRotation = leaned;
    }

    // ---- Messages --------------------------------------------------------------------------------

    /// <summary>A late peer asks for this avatar's pose; the answer goes to whoever asked.</summary>
    [PunRPC]
    public void askAllPlayer(int player, PhotonMessageInfo info)
    {
        if (!MyNetwork.IsMasterClient) return;
        int asker = ReceivedValues.SenderOf(info);
        if (asker == MyNetwork.LocalPlayer) return;
        LocalView?.RPC(nameof(tellAllPlayer), asker, stance, action, lean, angle, moving, owner?.id ?? "");
    }

    [PunRPC(HostOnly = true)]
    public void tellAllPlayer(int setStance, int setAction, int setLean, int setAngle, bool setMoving, string setID)
    {
        stance = setStance;
        action = setAction;
        lean = ClampLean(setLean);
        angle = ClampAngle(setAngle);
        moving = setMoving;
    }

    [PunRPC]
    public void Un_TellAction(int setAction, PhotonMessageInfo info)
    {
        if (FromOwner(info, nameof(Un_TellAction))) action = setAction;
    }

    [PunRPC]
    public void Un_TellLean(int setLean, PhotonMessageInfo info)
    {
        if (FromOwner(info, nameof(Un_TellLean))) lean = ClampLean(setLean);
    }

    [PunRPC]
    public void Un_TellAngle(int setAngle, PhotonMessageInfo info)
    {
        if (FromOwner(info, nameof(Un_TellAngle))) angle = ClampAngle(setAngle);
    }

    [PunRPC]
    public void Un_TellStance(int setStance, PhotonMessageInfo info)
    {
        if (FromOwner(info, nameof(Un_TellStance))) stance = setStance;
    }

    [PunRPC]
    public void Un_TellMoving(bool setMoving, PhotonMessageInfo info)
    {
        if (FromOwner(info, nameof(Un_TellMoving))) moving = setMoving;
    }

    /// <summary>Plays a one-shot clip on the local avatar's body on every other peer (emotes, swings, punches).</summary>
    public static void play(string id)
    {
        if (model is null || !model) return;
        model.LocalView?.RPC(nameof(tellPlay), RpcTarget.Others, id ?? "");
    }

    [PunRPC]
    public void tellPlay(string id, PhotonMessageInfo info)
    {
        if (!FromOwner(info, nameof(tellPlay))) return;
        if (id is null || id.Length > MaxClipIdLength) return;
        if (anim is not null && anim) anim.play(id);
    }

    /// <summary>The host's notice that an item went into this player's inventory, naming the item this player asked for.</summary>
    [PunRPC(HostOnly = true)]
    public void tookItem()
    {
        (string text, string icon) = TakeNotice.Told(Player.inventory);
        GameUI.openError(text, icon);
    }

    [PunRPC(HostOnly = true)]
    public void killedPlayer()
    {
    }

    [PunRPC(HostOnly = true)]
    public void collectedResource()
    {
    }

    // Lean and look angles beyond what a camera can reach are a peer's mistake; keep the body sane.
    private static int ClampLean(int value) => Math.Clamp(value, -90, 90);

    private static int ClampAngle(int value) => Math.Clamp(value, -9, 9);

    private bool FromOwner(PhotonMessageInfo info, string method)
    {
        MyView? view = LocalView;
        if (view is null || ReceivedValues.SenderOf(info) == view.Owner) return true;
        Log.Warning("Dropped " + method + " of view " + view.ViewID + " from connection " + info.Sender + ": only its owner sends it");
        return false;
    }
}
