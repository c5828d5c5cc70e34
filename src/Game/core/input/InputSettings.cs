/*
 * Holds the live key bindings and control options as static fields, and turns movement keys or the
 * touch stick into axis values. The static constructor fills the fields before other code can read
 * them; code that changes a field must call save for the change to outlast the session. Bindings,
 * Load and Current share one order by index. getX and getY pass the current keys to Axis on each
 * call, so a rebound key takes effect at once.
 */
using Corvanth.Engine;
using Tarnvel.MobileController;

namespace Tarnvel;

/// <summary>
/// The player's key bindings and control options, kept in the platform preferences under
/// "inputSettings_" plus a name; read once on first use and written back by <see cref="save"/>.
/// </summary>
public static class InputSettings
{
    private const string Prefix = "inputSettings_";

    /// <summary>
    /// A row's position ties it to its field: Load unpacks by index and Current lists the fields in
    /// the same order. A new binding must take the same place in all three, or keys end up stored
    /// under the wrong names. Some stored names differ from the fields: "Space" holds jumpKey and
    /// "Global", at index 11, holds chatKey. Changing a stored name makes players' saved choices
    /// fall back to the default.
    /// </summary>
    private static readonly (string Name, KeyCode Default)[] Bindings =
    [
        ("Space", KeyCode.Space), ("Sprint", KeyCode.LeftShift), ("Prone", KeyCode.Z), ("Crouch", KeyCode.X),
        ("Inventory", KeyCode.Tab), ("Reload", KeyCode.R), ("LeanLeft", KeyCode.Q), ("LeanRight", KeyCode.E),
        ("Emote", KeyCode.G), ("Firemode", KeyCode.V), ("Attachment", KeyCode.T), ("Global", KeyCode.J),
        ("Local", KeyCode.K), ("Clan", KeyCode.L), ("Interact", KeyCode.F), ("Players", KeyCode.P),
        ("Voice", KeyCode.LeftAlt), ("Other", KeyCode.LeftControl), ("Up", KeyCode.W), ("Left", KeyCode.A),
        ("Right", KeyCode.D), ("Down", KeyCode.S), ("Shoot", KeyCode.Mouse0), ("Aim", KeyCode.Mouse1),
        ("HUD", KeyCode.Home), ("NVG", KeyCode.N), ("Drop", KeyCode.Plus), ("Item", KeyCode.Backspace),
    ];

    public static KeyCode jumpKey, sprintKey, proneKey, crouchKey, inventoryKey, reloadKey, leanLeftKey, leanRightKey,
        emoteKey, firemodeKey, attachmentKey, chatKey, localKey, clanKey, interactKey, playersKey, voiceKey, otherKey,
        upKey, leftKey, rightKey, downKey, shootKey, aimKey, hudKey, nvgKey, dropKey, itemKey;

    public static bool lookInvert, inventoryToggle, proneToggle, crouchToggle, aimToggle;

    public static float mouseSensitivity;

    static InputSettings()
    {
        Load();
    }

    /// <summary>Reads every binding and option from the preferences (defaults where unset).</summary>
    public static void Load()
    {
        KeyCode[] keys = new KeyCode[Bindings.Length];
        for (int i = 0; i < Bindings.Length; i++) keys[i] = (KeyCode)Preferences.GetInt(Prefix + Bindings[i].Name, (int)Bindings[i].Default);
        (jumpKey, sprintKey, proneKey, crouchKey, inventoryKey, reloadKey, leanLeftKey, leanRightKey) = (keys[0], keys[1], keys[2], keys[3], keys[4], keys[5], keys[6], keys[7]);
        (emoteKey, firemodeKey, attachmentKey, chatKey, localKey, clanKey, interactKey, playersKey) = (keys[8], keys[9], keys[10], keys[11], keys[12], keys[13], keys[14], keys[15]);
        (voiceKey, otherKey, upKey, leftKey, rightKey, downKey, shootKey, aimKey) = (keys[16], keys[17], keys[18], keys[19], keys[20], keys[21], keys[22], keys[23]);
        (hudKey, nvgKey, dropKey, itemKey) = (keys[24], keys[25], keys[26], keys[27]);
        // Options are stored as 0 or 1, and a number other than 1 reads as false. When unset,
        // inversion is off and the four toggles below are on.
        lookInvert = Preferences.GetInt(Prefix + "LookInvert", 0) == 1;
        inventoryToggle = Preferences.GetInt(Prefix + "InventoryToggle", 1) == 1;
        proneToggle = Preferences.GetInt(Prefix + "ProneToggle", 1) == 1;
        crouchToggle = Preferences.GetInt(Prefix + "CrouchToggle", 1) == 1;
        aimToggle = Preferences.GetInt(Prefix + "AimToggle", 1) == 1;
        mouseSensitivity = Preferences.GetFloat(Prefix + "MouseSensitivity", 4f);
    }

    /// <summary>
    /// save pairs this list with Bindings by index, so a list shorter than the table would make it
    /// throw with some keys already written.
    /// </summary>
    private static KeyCode[] Current() =>
    [
        jumpKey, sprintKey, proneKey, crouchKey, inventoryKey, reloadKey, leanLeftKey, leanRightKey, emoteKey, firemodeKey,
        attachmentKey, chatKey, localKey, clanKey, interactKey, playersKey, voiceKey, otherKey, upKey, leftKey, rightKey,
        downKey, shootKey, aimKey, hudKey, nvgKey, dropKey, itemKey,
    ];

    /// <summary>Writes all 28 bindings, the five options and the sensitivity back.</summary>
    public static void save()
    {
        KeyCode[] keys = Current();
        for (int i = 0; i < Bindings.Length; i++) Preferences.SetInt(Prefix + Bindings[i].Name, (int)keys[i]);
        Preferences.SetInt(Prefix + "LookInvert", lookInvert ? 1 : 0);
        Preferences.SetInt(Prefix + "InventoryToggle", inventoryToggle ? 1 : 0);
        Preferences.SetInt(Prefix + "ProneToggle", proneToggle ? 1 : 0);
        Preferences.SetInt(Prefix + "CrouchToggle", crouchToggle ? 1 : 0);
        Preferences.SetInt(Prefix + "AimToggle", aimToggle ? 1 : 0);
        Preferences.SetFloat(Prefix + "MouseSensitivity", mouseSensitivity);
    }

    public static float getX() => Axis(leftKey, rightKey, horizontal: true);

    public static float getY() => Axis(downKey, upKey, horizontal: false);

    /// <summary>
    /// Keys give exactly -1, 0 or 1. The negative key is tested first, so holding left and right
    /// together gives -1, not 0.
    /// </summary>
    private static float Axis(KeyCode negative, KeyCode positive, bool horizontal)
    {
        // Either flag stops movement input from both stick and keys, even while a key is held.
        if (GameUI.HighPing || InputBroker.KeyboardTaken) return 0f;
        if (Device.IsMobile)
        {
            FloatingJoyStick? stick = FloatingJoyStick.Instance;
            float value = stick is null || !stick ? 0f : horizontal ? stick.GetHorizontalValue() : stick.GetVerticalValue();
            // A moved stick wins over the keys, except while driving, when its value is dropped
            // and only the keys count. A centred or absent stick gives 0 and also falls through to
            // the keys.
            if (value != 0f && !Movement.isDriving) return value;
            if (InputBroker.GetKey(negative)) return -1f;
            return InputBroker.GetKey(positive) ? 1f : 0f;
        }
        if (Input.GetKey(negative)) return -1f;
        return Input.GetKey(positive) ? 1f : 0f;
    }
}
