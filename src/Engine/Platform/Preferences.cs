/*
 * Public calls take one lock and, except for Save and Reload, reach the in-memory dictionary
 * through Values(), which loads the file on first use or when the data path has changed. Changes
 * go through Write(), which serialises the whole dictionary, not only the changed key. Read() and
 * Write() log failures instead of throwing them, so callers get defaults or carry on with what is
 * in memory. Texts pass through Escape on the way in and Unescape on the way out, so the
 * dictionary and the file hold the escaped form.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Corvanth.Engine;

/// <summary>
/// The platform's key-value preferences: ints, floats and texts by key, kept in one file in the
/// persistent data folder and written through atomically on every change. Texts are stored with
/// every non-ASCII unit escaped and lone surrogates (which JSON readers replace) written as
/// "%Dxxx" with '%' doubled, so any text comes back exactly. A
/// damaged file reads as empty with a log line; it is first kept aside as "preferences.json.damaged"
/// (then ".damaged.1", ...), so the next write starts a new file without destroying the old one.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";

    /// <summary>
    /// Guards values and loadedFrom together. Values(), Read() and Write() don't lock themselves,
    /// so call them only while holding it.
    /// </summary>
    private static readonly object Gate = new();
    /// <summary>
    /// Null means not loaded yet, which is different from loaded and empty: Write() skips the first
    /// and writes an empty object for the second.
    /// </summary>
    private static Dictionary<string, JToken>? values;
    private static string? loadedFrom;

    private static string FilePath => Path.Combine(EnginePaths.PersistentDataPath, FileName);

    /// <summary>
    /// The stored type must match: after SetFloat("a", 2f) the token is a float, so GetInt("a")
    /// gives the default and not 2.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate)
        {
            return Values().TryGetValue(key, out JToken? v) && v.Type == JTokenType.Integer ? v.Value<int>() : defaultValue;
        }
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (Gate)
        {
            // Whole numbers count too, so a key written by SetInt, or a plain 2 in the file, reads
            // as 2f.
            return Values().TryGetValue(key, out JToken? v) && v.Type is JTokenType.Float or JTokenType.Integer ? v.Value<float>() : defaultValue;
        }
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (Gate)
        {
            return Values().TryGetValue(key, out JToken? v) && v.Type == JTokenType.String ? Unescape(v.Value<string>() ?? "") : defaultValue;
        }
    }

    public static void SetInt(string key, int value) => Set(key, new JValue(value));

    /// <summary>Floats are stored as doubles of the same value, so they read back bit for bit.</summary>
    public static void SetFloat(string key, float value) => Set(key, new JValue((double)value));

    /// <summary>
    /// Null is stored as an empty text, so HasKey is true afterwards; use DeleteKey to remove an
    /// entry.
    /// </summary>
    public static void SetString(string key, string value) => Set(key, new JValue(Escape(value ?? "")));

    /// <summary>
    /// Works on UTF-16 units: "50%" becomes "50%%", a lone D83D becomes "%D83D", and a proper
    /// surrogate pair is copied as it is. Doubling '%' keeps a text that really contains "%D83D"
    /// apart from an escaped unit, since it is stored as "%%D83D".
    /// </summary>
    private static string Escape(string text)
    {
        if (text.IndexOf('%') < 0 && !HasLoneSurrogate(text)) return text;
        var sb = new System.Text.StringBuilder(text.Length + 8);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '%') sb.Append("%%");
            else if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) sb.Append(c).Append(text[++i]);
            else if (char.IsSurrogate(c)) sb.Append('%').Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Reverses Escape from left to right. The doubled '%' is tested before the hex form, so
    /// "%%D83D" gives the text "%D83D" and not a surrogate.
    /// </summary>
    private static string Unescape(string stored)
    {
        if (stored.IndexOf('%') < 0) return stored;
        var sb = new System.Text.StringBuilder(stored.Length);
        for (int i = 0; i < stored.Length; i++)
        {
            char c = stored[i];
            // A '%' at the very end has nothing to pair with and is kept literally.
            if (c != '%' || i + 1 >= stored.Length)
            {
                sb.Append(c);
                continue;
            }
            if (stored[i + 1] == '%')
            {
                sb.Append('%');
                i++;
            }
            else if (i + 4 < stored.Length && int.TryParse(stored.AsSpan(i + 1, 4), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out int unit))
            {
                // Skips the four digits; the loop's own step then passes the '%'. For "%D83D" at i
                // = 0, the check 4 < 5 just lets the last digit in.
                sb.Append((char)unit);
                i += 4;
            }
            else
            {
                // Escape doesn't produce a '%' followed by anything else, so one found in the file
                // is kept literally instead of failing the read.
                sb.Append(c);
            }
        }
        return sb.ToString();
    }

    private static bool HasLoneSurrogate(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            // Steps over the low half as well; otherwise the next turn would take it for a lone
            // surrogate.
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) return true;
        }
        return false;
    }

    public static bool HasKey(string key)
    {
        lock (Gate) return Values().ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        lock (Gate)
        {
            // Removing an absent key changes nothing, so the file isn't rewritten.
            if (Values().Remove(key)) Write();
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            Values().Clear();
            Write();
        }
    }

    /// <summary>Writes the preferences now (they are already written on every change).</summary>
    public static void Save()
    {
        lock (Gate) Write();
    }

    /// <summary>Forgets what is in memory; the next read loads the file again (a restart, or a new data folder).</summary>
    public static void Reload()
    {
        lock (Gate)
        {
            // Drops the memory without writing it, so a change whose write failed is lost here.
            values = null;
            loadedFrom = null;
        }
    }

    private static void Set(string key, JToken value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            Values()[key] = value;
            Write();
        }
    }

    private static Dictionary<string, JToken> Values()
    {
        string path = FilePath;
        // The path is compared on each access, so a changed data folder loads its own file instead
        // of serving entries from the previous one.
        if (values is not null && loadedFrom == path) return values;
        values = Read(path);
        loadedFrom = path;
        return values;
    }

    private static Dictionary<string, JToken> Read(string path)
    {
        var result = new Dictionary<string, JToken>(StringComparer.Ordinal);
        if (!File.Exists(path)) return result;
        try
        {
            // The reader's scope ends with the try block, so the file is closed before the catch
            // body runs and KeepAside can move it.
            using var reader = new JsonTextReader(new StreamReader(path));
            JObject root = JObject.Load(reader);
            foreach (JProperty p in root.Properties())
            {
                // Other tokens, such as booleans, nulls and nested objects, are left out, so the
                // next write drops them from the file.
                if (p.Value.Type is JTokenType.Integer or JTokenType.Float or JTokenType.String) result[p.Name] = p.Value;
            }
        }
        catch (Exception e)
        {
            result.Clear();
            Log.Error($"The preferences file '{path}' is damaged and reads as empty: {e.Message}");
            KeepAside(path);
        }
        return result;
    }

    private static void KeepAside(string path)
    {
        try
        {
            string aside = path + ".damaged";
            // Directories are checked too, because a move onto an existing directory's name would
            // fail just as onto a file's.
            for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++)
                aside = path + ".damaged." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            File.Move(path, aside);
            Log.Error($"The damaged preferences file was kept aside as '{aside}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The damaged preferences file '{path}' could not be kept aside: {e.Message}");
        }
    }

    private static void Write()
    {
        // Nothing has been loaded, for example when Save follows Reload; writing now would replace
        // the file with an empty object.
        if (values is null) return;
        var root = new JObject();
        // Json.NET clones a token that already has a parent, so the same values can go into a new
        // root on every write.
        foreach (var (key, value) in values) root[key] = value;
        using var text = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text) { Formatting = Formatting.Indented, StringEscapeHandling = StringEscapeHandling.EscapeNonAscii })
        {
            root.WriteTo(writer);
        }
        try
        {
            // On failure the change stays in memory, and since the whole dictionary is written
            // each time, the next successful write includes it.
            AtomicFile.WriteAllText(FilePath, text.ToString());
        }
        catch (Exception e)
        {
            Log.Error($"Could not write the preferences file: {e.Message}");
        }
    }
}
