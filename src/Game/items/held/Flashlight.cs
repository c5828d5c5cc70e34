using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// A torch that also swings like a club (weak swings on the fire key, the melee requests). The aim
/// key switches its light; the switch is the item's state on the host ("b" on, "d" off), which the
/// holder's lights follow at every sync and other players' bodies show through the held item's state.
/// </summary>
public partial class Flashlight : Melee
{
    public const string On = "b", Off = "d";
    public const string SwitchSound = "Sounds/General/firemode";

    /// <summary>The light is on.</summary>
    [NonSerialized] public bool on;

    /// <summary>The lights' local rotation on left-handed arms, which are drawn mirrored.</summary>
    public Vector3 hardcodeRotFix = new(0f, 180f, 0f);

    private static readonly List<Light> Lights = [];

    public override void equip()
    {
        EquipStep();
        sync();
    }

    /// <summary>The aim key: the host switches the light; the click is heard at once.</summary>
    public override void startSecondary()
    {
        Request(nameof(toggleFlashlight), Equipment.equipped.x, Equipment.equipped.y);
        NetworkSounds.askSound(SwitchSound, Player.modelTransform?.Position ?? Transform.Position, 0.1f, GameRandom.Range(0.9f, 1.1f), 1f);
    }

    /// <summary>The holder: the lights on the arms follow the held cell's state, which is then shown to the others.</summary>
    [PunRPC(HostOnly = true)]
    public void sync()
    {
        on = HeldState == On;
        if (Viewmodel.model is { } arms && arms)
        {
            bool left = Player.model is { } avatar && avatar && (Player.clothes?.arm ?? false);
            Lights.Clear();
            arms.GameObject.GetComponentsInChildren(Lights, true);
            foreach (Light light in Lights)
            {
                if (left) light.Transform.LocalEulerAngles = hardcodeRotFix;
                light.Enabled = on;
            }
            Lights.Clear();
        }
        if (Equipment.id != -1) Player.clothes?.changeItem(Equipment.id, on ? On : Off);
    }

    /// <summary>Host: the living holder's cell, holding the torch in its hand, switches; the holder then re-reads it.</summary>
    [PunRPC]
    public void toggleFlashlight(int slot_x, int slot_y, PhotonMessageInfo info)
    {
        if (!FromLivingHolder(info, nameof(toggleFlashlight)) || !HeldCell(slot_x, slot_y, out ClientItem cell)) return;
        string next = cell.state == On ? Off : On;
        SetCellState(slot_x, slot_y, next);
        if (LocalView is { } view && !view.IsMine)
        {
            // The host keeps its own record of what a client holds; the holder's message of the new state tells only the others.
            GetComponent<Clothes>()?.SetHeldFromServer(HeldItem, next);
            view.RPC(nameof(sync), view.Owner);
        }
        else
        {
            sync();
        }
    }

    /// <summary>The torch in another player's hand: lit when that player's held state says so.</summary>
    public override void SetupCharacter(Character ch)
    {
        base.SetupCharacter(ch);
        if (ch.state != On) return;
        Lights.Clear();
        GameObject.GetComponentsInChildren(Lights, false);
        foreach (Light light in Lights)
        {
            if (ch.arm) light.Transform.LocalEulerAngles = hardcodeRotFix;
            light.Enabled = true;
        }
        Lights.Clear();
    }
}
