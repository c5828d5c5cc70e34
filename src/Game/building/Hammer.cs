using System.Globalization;
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The building hammer: swings like a melee weapon, and with a placed piece or barricade within reach
/// the interact key asks the host for its health and owner; a player who may manage it gets a menu
/// to destroy, repair or upgrade it. Each of those is a request the host checks again.
/// </summary>
public partial class Hammer : Melee
{
    /// <summary>How far the look ray finds a piece or barricade.</summary>
    public const float Reach = 3f;

    /// <summary>The resource a repair is paid in.</summary>
    public const int RepairItem = 18000;

    /// <summary>The last look ray's result, shared by every hammer.</summary>
    public static RaycastHit lookHit;

    public Building? structure;
    public GameObject? barricade;
    public int id;
    public bool structureDetected;
    public bool inProcess;
    public int timestamp;

    private Func<bool>? detected;

    /// <summary>The repair price in <see cref="RepairItem"/>: a tenth of the full health missing, rounded up (0 at full health).</summary>
    public static int RepairPrice(int health, int maximum) =>
        maximum <= 0 ? 0 : Math.Max(0, (int)MathF.Ceiling((1f - health / (float)maximum) * 10f));

    /// <summary>
    /// The ownership rule: the object has an owner, its clan hash is the player's ("" without a clan),
    /// and the player is the owner or in a clan.
    /// </summary>
    public static bool MayManage(string owner, string friendHash, string playerId, string playerHash) =>
        owner.Length > 0 && friendHash == playerHash && (playerHash.Length > 0 || owner == playerId);

    public override void equip()
    {
        base.equip();
        detected ??= () => this && structureDetected;
        Interact.hammerStructure = detected;
    }

    public override void dequip()
    {
        base.dequip();
        if (Interact.hammerStructure == detected) Interact.hammerStructure = null;
        structureDetected = false;
    }

    public override void tick()
    {
        base.tick();
        Camera? eye = Look.view;
        if (eye is null || !Physics.Raycast(eye.Transform.Position, eye.Transform.Forward, out lookHit, Reach, RayMasks.INTERACTABLE)
            || lookHit.Collider is not { } collider || !collider || collider.Transform.Parent is not { } parent)
        {
            structureDetected = false;
            return;
        }
        GameObject root = parent.GameObject;
        bool named = int.TryParse(root.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed);
        if (named && root.Tag == "Barricade")
        {
            (structure, barricade, id) = (null, root, parsed);
        }
        else if (named && root.Tag == "Structure" && root.GetComponent<Building>() is { } piece)
        {
            (structure, barricade, id) = (piece, null, parsed);
        }
        else
        {
            structureDetected = false;
            return;
        }
        structureDetected = true;
        if (InputBroker.GetKeyDown(InputSettings.interactKey)) OpenHammerMenu();
    }

    /// <summary>The root of the current target, or null.</summary>
    private Transform? Target => structure is { } s && s ? s.Transform : barricade is { } b && b ? b.Transform : null;

    /// <summary>Asks the host about the current target; one request at a time.</summary>
    public void OpenHammerMenu()
    {
        if (inProcess || Target is not { } target || Player.model?.LocalView is not { } view) return;
        inProcess = true;
        timestamp = (int)Math.Round(Time.RealtimeSinceStartup, MidpointRounding.ToEven);
        Vector3 pos = target.Position.Fix(100f);
        view.RPC(nameof(AskOpenHammerMenu), RpcTarget.MasterClient, MyNetwork.LocalPlayer, pos, structure is not null, timestamp);
    }
}
