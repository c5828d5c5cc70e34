using System.Globalization;
using System.Text;
using Corvanth.Engine;

namespace Tarnvel.Saves;

/// <summary>
/// Preferences kept as one small UTF-8 text file per key: "saves/" under the persistent data
/// folder, then the profile's folders, then the key with ".sv". Nothing is cached; every read opens
/// the file and every write replaces it atomically (a temporary file renamed over the old one).
/// Keys and profiles are built from player and world ids that can arrive over the network, so a
/// key or profile that would reach outside "saves" is refused with a log line: reads give the
/// default and writes do nothing.
/// </summary>
public static class SavePrefs
{
    public const string FOLDER = "saves";
    public const string EXTENSION = ".sv";

    // Files are written without a byte-order mark; reading honours one.
    private static readonly UTF8Encoding FileEncoding = new(encoderShouldEmitUTF8Identifier: false);
    private static readonly byte[] ByteOrderMark = [0xEF, 0xBB, 0xBF];

    /// <summary>The folder every preference lives under.</summary>
    public static string RootFolder => Path.Combine(EnginePaths.PersistentDataPath, FOLDER);

    /// <summary>
    /// The key's file, with the "saves" folder and the profile's folders created when missing;
    /// null when the key or profile is refused.
    /// </summary>
    public static string? GetPath(string key, string profile = "")
    {
        string? folder = ProfileFolder(profile, key);
        if (folder is null) return null;
        if (!IsSafeName(key))
        {
            Refuse(key, profile);
            return null;
        }
        Directory.CreateDirectory(RootFolder);
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, key + EXTENSION);
    }

    /// <summary>The file's whole text, or the default when the file does not exist (or cannot be read).</summary>
    public static string GetString(string key, string defaultValue = "", string profile = "")
    {
        string? path = GetPath(key, profile);
        if (path is null || !File.Exists(path)) return defaultValue;
        try
        {
            return File.ReadAllText(path, FileEncoding);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read the preference '{key}' of '{profile}': {e.Message}");
            return defaultValue;
        }
    }

    /// <summary>True exactly when the stored text is "1".</summary>
    public static bool GetBool(string key, bool defaultValue = false, string profile = "") =>
        GetString(key, defaultValue ? "1" : "0", profile) == "1";

    /// <summary>The stored decimal number; the default when the file is missing or holds no 32-bit number.</summary>
    public static int GetInt(string key, int defaultValue = 0, string profile = "")
    {
        string text = GetString(key, defaultValue.ToString(CultureInfo.InvariantCulture), profile);
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) return value;
        Log.Warning($"The preference '{key}' of '{profile}' holds '{text}', not a whole number; using {defaultValue.ToString(CultureInfo.InvariantCulture)}.");
        return defaultValue;
    }

    /// <summary>The stored number ("." is the only decimal point); the default when missing or not a number.</summary>
    public static float GetFloat(string key, float defaultValue = 0f, string profile = "")
    {
        string text = GetString(key, FormatFloat(defaultValue), profile);
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value)) return value;
        Log.Warning($"The preference '{key}' of '{profile}' holds '{text}', not a number; using {FormatFloat(defaultValue)}.");
        return defaultValue;
    }

    /// <summary>Writes the text as the whole file, replacing it. File-system errors reach the caller.</summary>
    public static void SetString(string key, string value, string profile = "")
    {
        string? path = GetPath(key, profile);
        if (path is null) return;
        WriteAtomically(path, value ?? "");
    }

    public static void SetBool(string key, bool value, string profile = "") => SetString(key, value ? "1" : "0", profile);

    public static void SetInt(string key, int value, string profile = "") =>
        SetString(key, value.ToString(CultureInfo.InvariantCulture), profile);

    /// <summary>At most seven significant digits: 90 is "90", 0.75 is "0.75", one third "0.3333333".</summary>
    public static void SetFloat(string key, float value, string profile = "") => SetString(key, FormatFloat(value), profile);

    public static bool HasKey(string key, string profile = "")
    {
        string? path = GetPath(key, profile);
        return path is not null && File.Exists(path);
    }

    public static void DeleteKey(string key, string profile = "")
    {
        string? path = GetPath(key, profile);
        if (path is not null && File.Exists(path)) File.Delete(path);
    }

    /// <summary>Deletes the profile's folder with every value and nested profile in it; nothing when it is missing.</summary>
    public static void DeleteProfile(string profile)
    {
        string? folder = ProfileFolder(profile, key: null);
        if (folder is not null && Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    internal static string FormatFloat(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    private static void WriteAtomically(string path, string value)
    {
        byte[] bytes = FileEncoding.GetBytes(value);
        string temporary = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                // A text that itself begins with U+FEFF would lose it to the byte-order mark rule on
                // reading; one real mark in front keeps it.
                if (value.Length > 0 && value[0] == '\uFEFF') stream.Write(ByteOrderMark);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove the unfinished preference file '{path}': {e.Message}");
        }
    }

    /// <summary>The profile's folder under "saves", or null (logged) when it would lead elsewhere.</summary>
    private static string? ProfileFolder(string? profile, string? key)
    {
        string root = RootFolder;
        if (string.IsNullOrEmpty(profile)) return root;
        if (Path.IsPathRooted(profile) || profile.Contains('\\') || profile.Contains(':'))
        {
            Refuse(key, profile);
            return null;
        }
        foreach (string segment in profile.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!IsSafeName(segment))
            {
                Refuse(key, profile);
                return null;
            }
        }
        string folder = Path.GetFullPath(Path.Combine(root, profile));
        string rootWithSeparator = Path.GetFullPath(root) + Path.DirectorySeparatorChar;
        if (!(folder + Path.DirectorySeparatorChar).StartsWith(rootWithSeparator, StringComparison.Ordinal))
        {
            Refuse(key, profile);
            return null;
        }
        return folder;
    }

    /// <summary>One file or folder name: no separators, no "." or "..", nothing the file system rejects.</summary>
    private static bool IsSafeName(string? name)
    {
        if (name is null) return false;
        if (name is "." or "..") return false;
        if (name.Contains('/') || name.Contains('\\') || name.Contains(':')) return false;
        return name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
    }

    private static void Refuse(string? key, string? profile) =>
        Log.Error($"Refused the preference '{key}' of profile '{profile}': it would leave the \"{FOLDER}\" folder.");
}
