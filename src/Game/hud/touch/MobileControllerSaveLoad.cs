using Corvanth.Engine;
using Tarnvel.Saves;

namespace Tarnvel;

/// <summary>Keeps the controls layout as JSON in the preference "mobile_layout" of profile "options/keys/mobile".</summary>
public static class MobileControllerSaveLoad
{
    public const string Key = "mobile_layout";
    public const string Profile = "options/keys/mobile";

    /// <summary>Stores the layout's JSON ("" when it cannot be written).</summary>
    public static void SaveGame(ButtonsData data) => SavePrefs.SetString(Key, MyJson.TrySerialize(data), Profile);

    public static void DeleteGame() => SavePrefs.DeleteKey(Key, Profile);

    /// <summary>The stored layout; null when none is stored or the text does not read. A record without its list reads as an empty layout.</summary>
    public static ButtonsData? LoadData()
    {
        string text = SavePrefs.GetString(Key, "", Profile);
        if (string.IsNullOrEmpty(text)) return null;
        ButtonsData? data = MyJson.TryDeserialize<ButtonsData>(text);
        if (data is null)
        {
            Log.Warning("The stored controls layout does not read; the current layout stays.");
            return null;
        }
        data.data ??= [];
        // Entries without a name can never match a control.
        data.data.RemoveAll(entry => entry is null || entry.buttonName is null);
        return data;
    }
}
