/*
 * Turns each subsystem's serial string into a preference file and back, taking the folder and key
 * from the save slot, the map and, where given, a region or player id. The public load and save
 * pairs only choose folder, key, version and whether the map version counts; the private Plain and
 * Versioned helpers do the work through SavePrefs. Both halves of a pair must pass the same
 * choices, or the load misses what the save wrote. ServerSetting.saveId and map are read afresh on
 * each call, so they must be set first, and changing them sends later calls to other files.
 */
using System.Globalization;

namespace Tarnvel;

/// <summary>
/// The save-slot records of a world and its players: each one scrambled serial string from its
/// owning subsystem, most framed by version fields. Only the host writes; a record of another
/// version or map version reads as "" (nothing saved). A framed record whose fields do not read is
/// damaged: it reads as "" too, and its file is kept aside first.
/// </summary>
public static class Savedata
{
    public const string WORLD_INFO = "info";
    public const string WORLDS_PATH = "worlds/";
    /// <summary>
    /// First field of framed records and last part of the world key: raising it makes the framed
    /// records read as "" and gives the world a new file. Item records do not carry it.
    /// </summary>
    public const int MASTERSETTINGS_VERSION = 0;
    /// <summary>
    /// Raising a record version drops only that kind of record: the old file reads as "" and stays
    /// until the next save replaces it.
    /// </summary>
    public const int INVENTORY_VERSION = 8;
    public const int CLOTHES_VERSION = 7;
    public const int LIFE_VERSION = 6;
    public const int POSITION_VERSION = 5;
    public const int VEHICLES_VERSION = 8;
    public const int BARRICADES_VERSION = 4;
    public const int ITEMS_VERSION = 0;
    public const int STRUCTURES_VERSION = 3;
    public const int REPUTATION_VERSION = 1;
    public const int SKILLS_VERSION = 0;
    public const int DIGS_VERSION = 6;
    public const int ANIMALS_VERSION = 0;
    /// <summary>
    /// Part of the world's key rather than of its value, so raising it leaves the old file under
    /// its old name.
    /// </summary>
    public const int WORLD_VERSION = 0;

    /// <summary>
    /// Invariant culture, because the digits end up in file names and are compared as text on load.
    /// </summary>
    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Slot => WORLDS_PATH + Text(ServerSetting.saveId);

    private static string Data => Slot + "/data";

    private static string Map => Text(ServerSetting.map);

    /// <summary>
    /// -1 in either setting means nothing is chosen; loads then give "" and saves do nothing.
    /// </summary>
    private static bool HasSlot => ServerSetting.saveId != -1 && ServerSetting.map != -1;

    /// <summary>
    /// Stricter than the test for loading: the editor and clients that are not the host can still
    /// read.
    /// </summary>
    private static bool MayWrite => HasSlot && !Level.IsEditor && MyNetwork.IsMasterClient;

    // Records whose value is the scrambled payload alone.
    private static void SavePlain(string profile, string key, string serial)
    {
        // Returns without a log line or a result, so the caller cannot tell that nothing was
        // written.
        if (!MayWrite) return;
        Saves.SavePrefs.SetString(key, Sneaky.sneak(serial), profile);
    }

    private static string LoadPlain(string profile, string key)
    {
        if (!HasSlot) return "";
        string value = Saves.SavePrefs.GetString(key, "", profile);
        // A missing file and an empty one both arrive as "" and are not unscrambled.
        return value.Length == 0 ? "" : Sneaky.expose(value);
    }

    // Records framed by the master version, the record version and optionally the map version.
    private static void SaveVersioned(string profile, string key, int version, bool withMapVersion, string serial)
    {
        if (!MayWrite) return;
        // Barricades on map version 2 give "0_4_2_PAYLOAD_"; inventory, without the map version,
        // gives "0_8_PAYLOAD_". The load takes one field as the payload, so the scrambled text
        // must not contain "_" itself.
        string value = Text(MASTERSETTINGS_VERSION) + "_" + Text(version) + "_" +
                       (withMapVersion ? Text(Maps.GetMapVersion(ServerSetting.map)) + "_" : "") +
                       Sneaky.sneak(serial) + "_";
        Saves.SavePrefs.SetString(key, value, profile);
    }

    private static string LoadVersioned(string profile, string key, int version, bool withMapVersion)
    {
        if (!HasSlot) return "";
        string value = Saves.SavePrefs.GetString(key, "", profile);
        if (value.Length == 0) return "";
        string[] fields = Packer.unpack(value, '_');
        // Both the payload's index and the count of version fields before it.
        int payload = withMapVersion ? 3 : 2;
        // The length test must come first, since AreNumbers indexes the fields without checking.
        // "0_4" is too short for a payload and counts as damaged.
        if (fields.Length <= payload || !AreNumbers(fields, payload))
        {
            // Cut short or overwritten: kept aside, so the next save does not destroy what is left of it.
            // A record of another version is not damaged and stays where it is.
            Saves.SavePrefs.KeepAside(key, profile, "its version fields do not read");
            return "";
        }
        // Compared as text, so "04" passes the number check but still counts as another version
        // than "4".
        if (fields[0] != Text(MASTERSETTINGS_VERSION) || fields[1] != Text(version)) return "";
        // A record saved on map version 2 is dropped once the map reports 3.
        if (withMapVersion && fields[2] != Text(Maps.GetMapVersion(ServerSetting.map))) return "";
        return Sneaky.expose(fields[payload]);
    }

    /// <summary>
    /// Needs at least count fields. "-1" passes; an empty field, blanks or a number beyond 32 bits
    /// fail.
    /// </summary>
    private static bool AreNumbers(string[] fields, int count)
    {
        for (int i = 0; i < count; i++)
        {
            if (!int.TryParse(fields[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)) return false;
        }
        return true;
    }

    /// <summary>
    /// Map 2 gives "world_2_0_0". The versions sit in the name because the plain value has no room
    /// for them.
    /// </summary>
    private static string WorldKey => "world_" + Map + "_" + Text(WORLD_VERSION) + "_" + Text(MASTERSETTINGS_VERSION);

    public static string LoadWorld() => LoadPlain(Data, WorldKey);
    public static void SaveWorld(string serial) => SavePlain(Data, WorldKey, serial);

    /// <summary>
    /// Position 3, 5 on map 2 gives "items_3_5_2", so saving one position leaves the others
    /// untouched.
    /// </summary>
    private static string ItemsKey(int x, int y) => "items_" + Text(x) + "_" + Text(y) + "_" + Map;
    public static string LoadItems(int x, int y) => LoadPlain(Data + "/items", ItemsKey(x, y));
    public static void SaveItems(int x, int y, string serial) => SavePlain(Data + "/items", ItemsKey(x, y), serial);

    private static string BarricadesKey(int x, int y) => "barricades_" + Text(x) + "_" + Text(y) + "_" + Map;
    public static string loadBarricades(int x, int y) => LoadVersioned(Data + "/barricades", BarricadesKey(x, y), BARRICADES_VERSION, true);
    public static void saveBarricades(int x, int y, string serial) => SaveVersioned(Data + "/barricades", BarricadesKey(x, y), BARRICADES_VERSION, true, serial);

    public static string loadStructures() => LoadVersioned(Data, "structures_" + Map, STRUCTURES_VERSION, true);
    public static void saveStructures(string serial) => SaveVersioned(Data, "structures_" + Map, STRUCTURES_VERSION, true, serial);

    public static string loadVehicles() => LoadVersioned(Data, "vehicles_" + Map, VEHICLES_VERSION, true);
    public static void saveVehicles(string serial) => SaveVersioned(Data, "vehicles_" + Map, VEHICLES_VERSION, true, serial);

    public static string loadDigs() => LoadVersioned(Data, "digs_" + Map, DIGS_VERSION, true);
    public static void saveDigs(string serial) => SaveVersioned(Data, "digs_" + Map, DIGS_VERSION, true, serial);

    /// <summary>
    /// The key begins with "ai_", not "animals_"; changing it would cut off existing records.
    /// </summary>
    public static string LoadAnimals() => LoadVersioned(Data, "ai_" + Map, ANIMALS_VERSION, true);
    public static void SaveAnimals(string serial) => SaveVersioned(Data, "ai_" + Map, ANIMALS_VERSION, true, serial);

    /// <summary>
    /// The id becomes both a folder and part of the key. One that SavePrefs refuses, such as an id
    /// with a slash, loads as "" and saves nothing.
    /// </summary>
    private static string PlayerFolder(string id) => Data + "/players/" + id;

    /// <summary>
    /// Tied to the map version, unlike the player records below, which survive a map update. Their
    /// keys still hold the map, so each map has its own set.
    /// </summary>
    public static string loadPosition(string id) => LoadVersioned(PlayerFolder(id), "position_" + id + "_" + Map, POSITION_VERSION, true);
    public static void savePosition(string id, string serial) => SaveVersioned(PlayerFolder(id), "position_" + id + "_" + Map, POSITION_VERSION, true, serial);

    public static string loadInventory(string id) => LoadVersioned(PlayerFolder(id), "inventory_" + id + "_" + Map, INVENTORY_VERSION, false);
    public static void saveInventory(string id, string serial) => SaveVersioned(PlayerFolder(id), "inventory_" + id + "_" + Map, INVENTORY_VERSION, false, serial);

    public static string loadClothes(string id) => LoadVersioned(PlayerFolder(id), "clothes_" + id + "_" + Map, CLOTHES_VERSION, false);
    public static void saveClothes(string id, string serial) => SaveVersioned(PlayerFolder(id), "clothes_" + id + "_" + Map, CLOTHES_VERSION, false, serial);

    public static string loadLife(string id) => LoadVersioned(PlayerFolder(id), "life_" + id + "_" + Map, LIFE_VERSION, false);
    public static void saveLife(string id, string serial) => SaveVersioned(PlayerFolder(id), "life_" + id + "_" + Map, LIFE_VERSION, false, serial);

    public static string loadReputation(string id) => LoadVersioned(PlayerFolder(id), "reputation_" + id + "_" + Map, REPUTATION_VERSION, false);
    public static void saveReputation(string id, string serial) => SaveVersioned(PlayerFolder(id), "reputation_" + id + "_" + Map, REPUTATION_VERSION, false, serial);

    public static string loadSkills(string id) => LoadVersioned(PlayerFolder(id), "skills_" + id + "_" + Map, SKILLS_VERSION, false);
    public static void saveSkills(string id, string serial) => SaveVersioned(PlayerFolder(id), "skills_" + id + "_" + Map, SKILLS_VERSION, false, serial);
}
