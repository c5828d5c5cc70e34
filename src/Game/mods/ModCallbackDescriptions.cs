/*
 * Reads the enum's description attributes by reflection when the class is first used, into an
 * array parallel to the values, so later lookups need no reflection.
 */
using System.ComponentModel;
using System.Reflection;

namespace Tarnvel;

/// <summary>The description texts of the callback events, read once.</summary>
public static class ModCallbackDescriptions
{
    private static readonly ModCallback[] All = Enum.GetValues<ModCallback>();
    /// <summary>
    /// Must stay below All: static fields initialize in textual order, and ReadAll walks All.
    /// </summary>
    private static readonly string[] Texts = ReadAll();

    /// <summary>The event's description ("args|types|text", and "|return ..." for returnable ones).</summary>
    public static string GetDescription(this ModCallback callback)
    {
        int index = Array.IndexOf(All, callback);
        // A number cast to the enum that matches no member, such as 99, gives "".
        return index < 0 ? "" : Texts[index];
    }

    private static string[] ReadAll()
    {
        var texts = new string[All.Length];
        for (int i = 0; i < All.Length; i++)
        {
            var field = typeof(ModCallback).GetField(All[i].ToString(), BindingFlags.Public | BindingFlags.Static);
            texts[i] = field?.GetCustomAttribute<DescriptionAttribute>()?.Description ?? "";
        }
        return texts;
    }
}
