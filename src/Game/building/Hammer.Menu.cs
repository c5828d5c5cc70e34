/*
 * Turns the host's answer to a hammer request into dialogs, and their button clicks into new
 * requests to the host. OpenHammerMenu sets inProcess and timestamp, the host replies through
 * TellOpenHammerMenu, and a reply that passes its checks reaches OpenMenu, which may lead on to
 * OpenUpgrades. The buttons carry the position from the answer, while names, maximum health and
 * upgrades come from id and structure, which tick keeps updating. Nothing is changed locally: the
 * repair, upgrade and barricade handlers check reach and ownership again on the host.
 */
using System.Globalization;
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The hammer's menu on the requester: health and owner, destroy, repair and upgrade.</summary>
public partial class Hammer
{
    /// <summary>The open hammer dialog, while one exists.</summary>
    public static DialogPanel? menu;

    /// <summary>The open upgrade dialog, while one exists.</summary>
    public static DialogPanel? upgradeMenu;

    /// <summary>The host's answer: opens the menu for the current target unless the answer is stale, names nothing, or the player may not manage it.</summary>
    [PunRPC(HostOnly = true)]
    public void TellOpenHammerMenu(int health, string state, int ts, string ownerId, string friendHash, Vector3 pos, bool isStructure)
    {
        if (!inProcess) return;
        // Cleared before the checks below, so that a rejected answer still lets the player ask
        // again.
        inProcess = false;
        // Health stays -1 and the owner empty when the host finds no record at the position.
        if (health == -1 || ts != timestamp || ownerId.Length == 0 || Target is null) return;
        // && binds before ||, so a differing clan hash refuses even the owner: one who placed the
        // object without a clan ("") and has since joined one is turned away. The host's Withheld
        // "-" fails here too.
        if (ownerId != PlayerSettings.id && PlayerSettings.friendHash.Length == 0 || friendHash != PlayerSettings.friendHash)
        {
            GameUI.openError(Texts.Loc("NO_OWNERSHIP"), PlacementGhost.ErrorIcon);
            return;
        }
        OpenMenu(health, ownerId, pos, isStructure);
    }

    private void OpenMenu(int health, string ownerId, Vector3 pos, bool isStructure)
    {
        int maximum = isStructure ? StructureStats.getHealth(id) : BarricadeStats.getHealth(id);
        var components = new List<DialogComponent>
        {
            new DialogText(string.Format(CultureInfo.InvariantCulture, "{0}: {1}/{2}; {3}: {4}", Texts.Loc("HEALTH"), health, maximum, Texts.Loc("OWNER"), ownerId), null),
            new DialogSpace(25f),
            new DialogButton(Texts.Loc("DESTROY"), () =>
            {
                Destroy(pos, isStructure);
                DialogBuilder.Close(true);
            }, low: true),
            new DialogSpace(25f),
        };
        if (health < maximum)
        {
            // With 75 of 100 health, a quarter is missing, 2.5 tenths, so the price is 3. The host
            // recomputes it and ignores the request if the two differ.
            int price = RepairPrice(health, maximum);
            components.Add(new DialogButton(string.Format(CultureInfo.InvariantCulture, "{0} : x{1} {2}", Texts.Loc("REPAIR"), price, ItemName.getName(RepairItem)), () =>
            {
                Player.model?.LocalView?.RPC(nameof(AskToRepair), RpcTarget.MasterClient, isStructure, pos, RepairItem, price);
                DialogBuilder.Close(true);
            }, low: true));
            components.Add(new DialogSpace(25f));
        }
        if (isStructure && structure is { } piece && piece && piece.data?.upgrades is { Length: > 0 })
        {
            components.Add(new DialogButton(Texts.Loc("UPGRADE"), () => OpenUpgrades(pos), low: true));
        }
        components.Add(new DialogButton(Texts.Loc("BACK"), () => DialogBuilder.Close(true), bottom: true));
        menu = new DialogPanel(ItemName.getName(id), [.. components]);
        DialogBuilder.Open(menu, true);
    }

    private void OpenUpgrades(Vector3 pos)
    {
        // Checked again because the click comes later, when tick may have moved the target.
        if (structure is not { } piece || !piece || piece.data?.upgrades is not { } upgrades) return;
        var components = new List<DialogComponent>();
        // Declared before the panel exists so the Back button can capture it; it is assigned
        // below, before any click.
        DialogPanel? dialog = null;
        components.Add(new DialogButton(Texts.Loc("BACK"), () => dialog?.Close(true), bottom: true));
        foreach (BuildingUpgrade upgrade in upgrades)
        {
            if (upgrade?.blueprint is not { } price) continue;
            (int result, int item, int amount) = (upgrade.id, price.id_0, price.amount_0);
            components.Add(new DialogButton(string.Format(CultureInfo.InvariantCulture, "{0} : x{1} {2}", ItemName.getName(result), amount, ItemName.getName(item)), () =>
            {
                // The host needs result, item and amount to match one listed upgrade exactly.
                Player.model?.LocalView?.RPC(nameof(AskToUpgrade), RpcTarget.MasterClient, pos, result, item, amount);
                DialogBuilder.Close(true);
            }, low: true));
        }
        dialog = new DialogPanel(Texts.Loc("UPGRADE"), [.. components]);
        upgradeMenu = dialog;
        DialogBuilder.Open(dialog, true);
    }

    /// <summary>A piece goes through the structure registry's removal request; a barricade through the host's check of the hammer.</summary>
    private static void Destroy(Vector3 pos, bool isStructure)
    {
        if (isStructure) SpawnStructures.sendRemove(pos);
        else Player.model?.LocalView?.RPC(nameof(AskDestroyBarricade), RpcTarget.MasterClient, pos);
    }
}
