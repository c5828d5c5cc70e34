using System.Globalization;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// What a player wears (hat, shirt, pants, vest, backpack), the item in hand as others see it and the
/// look chosen in the menus. The owner announces changes to everyone; the host checks each piece
/// against the player's inventory, hands replaced pieces back, keeps the clothes serial and sends the
/// whole state to late joiners; every peer dresses the player's third-person body from it.
/// </summary>
public partial class Clothes : Behaviour
{
    public const string SleeveSound = "Sounds/Clothes/sleeve";
    public const string ZipperSound = "Sounds/Clothes/zipper";

    public int face = FaceStyles.DEFAULT;
    public int shirt = -1;
    public int pants = -1;
    public int hat = -1;
    public int hair = -1;
    public int backpack = -1;
    public int vest = -1;
    public int item = -1;
    public string state = "";
    public int skinColor;
    public int hairColor;
    public bool arm;

    [NonSerialized] private Character? _character;

    /// <summary>The host has loaded this player's clothes; until then nothing is saved for the player.</summary>
    public bool loaded;

    private MyView? view;

    private MyView? View => view ? view : view = GetComponent<MyView>();

    private bool Mine => View is { IsMine: true };

    /// <summary>The connection of the player these clothes belong to.</summary>
    public int OwnerConnection => View?.Owner ?? MyNetwork.LocalPlayer;

    /// <summary>The player's third-person body; none on the local player's own avatar (nobody dresses a body for oneself).</summary>
    public Character? character
    {
        get
        {
            if (_character is not null && _character) return _character;
            if (Mine) return null;
            _character = Transform.Find(Player.ThirdPersonChild)?.Find("character")?.GameObject.GetComponent<Character>();
            return _character;
        }
    }

    /// <summary>The clothes serial: shirt, pants, hat, backpack and vest, each closed by ";".</summary>
    public string Serial => string.Concat(Field(shirt), Field(pants), Field(hat), Field(backpack), Field(vest));

    private static string Field(int value) => value.ToString(CultureInfo.InvariantCulture) + ";";

    public void DoStart()
    {
        if (!Mine)
        {
            if (!MyNetwork.IsMasterClient) View?.RPC(nameof(askAllClothes), RpcTarget.MasterClient, MyNetwork.LocalPlayer);
            return;
        }
        if (MyNetwork.IsMasterClient)
            tellAllCustom(PlayerSettings.face, PlayerSettings.hair, PlayerSettings.skinColor, PlayerSettings.hairColor, PlayerSettings.arm);
        else
            View?.RPC(nameof(tellAllCustom), RpcTarget.MasterClient, PlayerSettings.face, PlayerSettings.hair, PlayerSettings.skinColor, PlayerSettings.hairColor, PlayerSettings.arm);
        load();
    }

    // ---- Owner-side changes ------------------------------------------------------------------

    public void changeHat(int setHat)
    {
        if (setHat == -1 && hat == -1) return;
        // The wearer sees through the new hat at once, before the host has answered.
        Sun.SetVision(setHat, GameUI.nvg);
        ChangePiece(hat, setHat, nameof(tellHat), "lastHat_", SleeveSound);
    }

    public void changeShirt(int setShirt) => ChangePiece(shirt, setShirt, nameof(tellShirt), "lastShirt_", SleeveSound);

    public void changeVest(int setVest) => ChangePiece(vest, setVest, nameof(tellVest), "lastVest_", ZipperSound);

    public void changePants(int setPants)
    {
        if (setPants == 5021)
        {
            // The odd pants item makes a random item instead of being worn; the host decides what that means.
            if (ItemsLoader.GetRandomItem() is not { } random) return;
            MyNetwork.allNeutronViews.GetValueOrDefault(0)?.RPC("createItem", RpcTarget.MasterClient, random.id, Transform.Position.Fix(100f));
            NetworkSounds.askSound("Sounds/General/equip", Transform.Position, 1f, 1f, 1f);
            return;
        }
        ChangePiece(pants, setPants, nameof(tellPants), "lastPants_", SleeveSound);
    }

    public void changeBackpack(int setBackpack)
    {
        if (setBackpack == -1 && backpack == -1) return;
        Point2 held = Equipment.equipped;
        if (Equipment.id != -1 && Equipment.id != setBackpack &&
            (held.x >= BagSize.getWidth(setBackpack) || held.y >= BagSize.getHeight(setBackpack)))
            Equipment.dequip();
        View?.RPC(nameof(tellBackpack), RpcTarget.All, setBackpack);
        WritePreference("lastBackpack_", setBackpack);
        PlaySound(ZipperSound);
    }

    public void changeItem(int setItem, string setState)
    {
        View?.RPC(nameof(tellItem), RpcTarget.All, setItem, setState ?? "");
        WritePreference("lastItem_", setItem);
        Preferences.SetString("lastState_" + PlayerSettings.id, Sneaky.sneak(setState ?? ""));
    }

    private void ChangePiece(int current, int next, string message, string preference, string sound)
    {
        if (next == -1 && current == -1) return;
        View?.RPC(message, RpcTarget.All, next);
        WritePreference(preference, next);
        PlaySound(sound);
    }

    private void PlaySound(string sound) =>
        NetworkSounds.askSound(sound, Transform.Position, 0.5f, GameRandom.Range(0.9f, 1.1f), 1f);

    private static void WritePreference(string key, int value) => Preferences.SetInt(key + PlayerSettings.id, Sneaky.sneak(value));

    // ---- Host: the save slot ----------------------------------------------------------------

    public void load()
    {
        if (MyNetwork.IsMasterClient) loadAllClothing();
        else View?.RPC(nameof(loadAllClothing), RpcTarget.MasterClient);
    }

    public void loadAllClothing()
    {
        if (!MyNetwork.IsMasterClient) return;
        NetworkUser? user = NetworkUserList.getUserFromPlayer(OwnerConnection);
        loadAllClothingFromSerial(user is not null && NetworkUser.IsSaveId(user.id) ? Savedata.loadClothes(user.id) : "");
    }

    /// <summary>Host: applies a clothes serial (or none) and tells everyone. A serial that does not read ends the load and leaves it unloaded.</summary>
    public void loadAllClothingFromSerial(string serial)
    {
        if (!MyNetwork.IsMasterClient) return;
        int[] worn = [-1, -1, -1, -1, -1];
        if (!string.IsNullOrEmpty(serial))
        {
            string[] fields = serial.Split(';');
            if (fields.Length < 5)
            {
                Log.Error("Clothes record \"" + ReceivedValues.Shown(serial) + "\" is cut short; the clothes are not loaded.");
                return;
            }
            for (int i = 0; i < 5; i++)
            {
                if (!int.TryParse(fields[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out worn[i]))
                {
                    Log.Error("Clothes record \"" + ReceivedValues.Shown(serial) + "\" does not read; the clothes are not loaded.");
                    return;
                }
            }
        }
        (shirt, pants, hat, backpack, vest) = (worn[0], worn[1], worn[2], worn[3], worn[4]);
        item = -1;
        state = "";
        TellEveryone();
        loaded = true;
        if (OwnerConnection != MyNetwork.LocalPlayer) View?.RPC(nameof(tellLoadedClothes), OwnerConnection, true);
    }

    public void saveAllClothing()
    {
        if (!loaded || !MyNetwork.IsMasterClient) return;
        NetworkUser? user = NetworkUserList.getUserFromPlayer(OwnerConnection);
        if (user is null || !NetworkUser.IsSaveId(user.id)) return;
        bool dead = GetComponent<Life>() is { dead: true };
        Savedata.saveClothes(user.id, dead ? "" : Serial);
    }

    /// <summary>Host: drops every worn piece where the player (or the vehicle) is, and tells everyone the player wears nothing.</summary>
    public void drop()
    {
        if (!MyNetwork.IsMasterClient) return;
        Player? avatar = GetComponent<Player>();
        System.Numerics.Vector3 at = avatar?.vehicle is { } seat && seat ? seat.getPosition() : Transform.Position;
        foreach (int piece in (int[])[shirt, pants, hat, backpack, vest])
        {
            if (piece != -1) SpawnItems.drop(piece, 1, ItemState.getState(piece), at);
        }
        hat = item = shirt = pants = backpack = vest = -1;
        state = "";
        TellEveryone();
    }

    private void TellEveryone() => View?.RPC(nameof(tellAllClothes), RpcTarget.All, AllValues());

    private object?[] AllValues() => [face, shirt, pants, hat, hair, backpack, vest, item, state, skinColor, hairColor, arm];

    private void DressBody()
    {
        // The character screen's preview shows the local player's own clothing and held item.
        if (Mine) CharacterUI.updateItems();
        if (character is not { } body) return;
        body.face = face;
        body.shirt = shirt;
        body.pants = pants;
        body.hat = hat;
        body.hair = hair;
        body.backpack = backpack;
        body.vest = vest;
        body.item = item;
        body.state = state;
        body.skinColor = skinColor;
        body.hairColor = hairColor;
        body.arm = arm;
        body.wear();
    }
}
