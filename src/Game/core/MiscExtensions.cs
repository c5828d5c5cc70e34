using System.ComponentModel;
using System.Globalization;
using System.Reflection;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>General helpers: enum descriptions, the clipboard, resource-path clean-up, number arrays, an allocation watch.</summary>
public static partial class MiscExtensions
{
    /// <summary>The garbage-collection count seen by the last <see cref="DetectAllocation"/>.</summary>
    public static int lastGCCount;

    /// <summary>The Description attribute's text of an enum member, else the member's name.</summary>
    public static string GetDescription(this Enum value)
    {
        string name = value.ToString();
        FieldInfo? field = value.GetType().GetField(name);
        return field?.GetCustomAttribute<DescriptionAttribute>()?.Description ?? name;
    }

    public static string Clipboard
    {
        get => Corvanth.Engine.Clipboard.Text;
        set => Corvanth.Engine.Clipboard.Text = value;
    }

    public static void CopyTextToClipboard(string text)
    {
        Clipboard = text;
        Log.Info("Copied: " + text);
    }

    private static readonly string[] TemplateExtensions = [".template.json", ".prefab"];

    /// <summary>Turns an editor asset path into the name the resource loader takes.</summary>
    public static string FixPath(string path)
    {
        path = path.Replace("Assets/", "", StringComparison.Ordinal).Replace("Resources/", "", StringComparison.Ordinal);
        foreach (string ext in TemplateExtensions) path = path.Replace(ext, "", StringComparison.Ordinal);
        return path.Replace(".asset", "", StringComparison.Ordinal);
    }

    /// <summary>Each text as a float (0 where it does not parse).</summary>
    public static float[] ConvertToFloat(string[] texts)
    {
        var result = new float[texts.Length];
        for (int i = 0; i < texts.Length; i++)
        {
            if (!float.TryParse(texts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out result[i])) result[i] = 0f;
        }
        return result;
    }

    /// <summary>Warns when young-generation collections happened since the last check.</summary>
    public static void DetectAllocation()
    {
        int count = GC.CollectionCount(0);
        if (count == lastGCCount) return;
        lastGCCount = count;
        Log.Warning(count);
    }

    /// <summary>Shuffles the array in place with the engine's random source and returns it.</summary>
    public static T[] ShuffleArray<T>(T[] array)
    {
        for (int i = 0; i < array.Length - 1; i++)
        {
            int j = GameRandom.Range(i, array.Length);
            (array[i], array[j]) = (array[j], array[i]);
        }
        return array;
    }
}
