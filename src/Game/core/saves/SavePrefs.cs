using System.Globalization;
using System.Text;
using Corvanth.Engine;

namespace Tarnvel.Saves;

/// <summary>
/// Preferences kept as one small UTF-8 text file per key: "saves/" under the persistent data
/// folder, then the profile's folders, then the key with ".sv". Nothing is cached; every read opens
/// the file and every write replaces it atomically (a temporary file renamed over the old one).
/// Keys and profiles are built from player and world ids that can arrive over the network, so a
/// key or profile that would reach outside "saves", or that is empty, blank or over-long, is refused
/// with a log line: reads give the default and writes do nothing. A file that is damaged (not UTF-8 text,
/// all zero bytes, a number that does not read, or larger than <see cref="maxValueBytes"/>) reads as the
/// default and is first kept aside as "KEY.sv.damaged" (then ".damaged.1", ...), so the next write cannot
/// destroy what is left of it.
/// </summary>
public static class SavePrefs
{
    public const string FOLDER = "saves";
    public const string EXTENSION = ".sv";
    public const string DAMAGED_SUFFIX = ".damaged";

    /// <summary>The longest key, or folder of a profile, in UTF-8 bytes (the file name must fit the file system's 255 with its suffixes).</summary>
    public const int MAX_NAME_BYTES = 200;

    /// <summary>The largest value a file may hold (32 MiB unless set); a larger one is refused before it is read.</summary>
    public static long maxValueBytes = 32L << 20;

    private static readonly UTF8Encoding StrictEncoding = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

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
        if (BadName(key) is { } reason) return Refuse(key, profile, reason);
        Directory.CreateDirectory(RootFolder);
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, key + EXTENSION);
    }

    /// <summary>
    /// The file's whole text, or the default when the file does not exist (or cannot be read). A damaged
    /// file (too large, not UTF-8, nothing but zero bytes) is kept aside and reads as the default.
    /// </summary>
    public static string GetString(string key, string defaultValue = "", string profile = "")
    {
        string? path = GetPath(key, profile);
        if (path is null || !File.Exists(path)) return defaultValue;
        try
        {
            long length = new FileInfo(path).Length;
            if (length > maxValueBytes)
            {
                KeepAside(path, key, profile, $"it holds {length.ToString(CultureInfo.InvariantCulture)} bytes, more than {maxValueBytes.ToString(CultureInfo.InvariantCulture)}");
                return defaultValue;
            }
            byte[] bytes = File.ReadAllBytes(path);
            if (bytes.Length > 0 && !bytes.AsSpan().ContainsAnyExcept((byte)0))
            {
                KeepAside(path, key, profile, "it holds nothing but zero bytes");
                return defaultValue;
            }
            return StrictEncoding.GetString(bytes.AsSpan().StartsWith(ByteOrderMark) ? bytes.AsSpan(ByteOrderMark.Length) : bytes);
        }
        catch (DecoderFallbackException)
        {
            KeepAside(path, key, profile, "it is not UTF-8 text");
            return defaultValue;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read the preference '{key}' of '{profile}': {e.Message}");
            return defaultValue;
        }
    }

    /// <summary>
    /// Moves a damaged value's file aside ("KEY.sv.damaged", or the first free ".damaged.N") so that no
    /// later write replaces it, and says so in the log. Save records use it for values that do not parse.
    /// </summary>
    public static void KeepAside(string key, string profile, string reason)
    {
        string? path = GetPath(key, profile);
        if (path is not null && File.Exists(path)) KeepAside(path, key, profile, reason);
    }

    private static void KeepAside(string path, string key, string profile, string reason)
    {
        try
        {
            string aside = path + DAMAGED_SUFFIX;
            for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++)
                aside = path + DAMAGED_SUFFIX + "." + n.ToString(CultureInfo.InvariantCulture);
            File.Move(path, aside);
            Log.Error($"The preference '{key}' of '{profile}' is damaged ({reason}); it was kept aside as {aside} and reads as the default.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The preference '{key}' of '{profile}' is damaged ({reason}) and could not be kept aside: {e.Message}");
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
        Log.Warning($"The preference '{key}' of '{profile}' holds '{Shown(text)}', not a whole number; using {defaultValue.ToString(CultureInfo.InvariantCulture)}.");
        KeepAside(key, profile, "not a whole number");
        return defaultValue;
    }

    /// <summary>The stored number ("." is the only decimal point); the default when missing or not a number.</summary>
    public static float GetFloat(string key, float defaultValue = 0f, string profile = "")
    {
        string text = GetString(key, FormatFloat(defaultValue), profile);
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value)) return value;
        Log.Warning($"The preference '{key}' of '{profile}' holds '{Shown(text)}', not a number; using {FormatFloat(defaultValue)}.");
        KeepAside(key, profile, "not a number");
        return defaultValue;
    }

    /// <summary>
    /// Writes the text as the whole file, replacing it. File-system errors reach the caller, and so does a
    /// value larger than <see cref="maxValueBytes"/> (it could not be read back), which leaves the file as it was.
    /// </summary>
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
        if (bytes.Length > maxValueBytes)
            throw new IOException($"The value for {path} is {bytes.Length.ToString(CultureInfo.InvariantCulture)} bytes, more than the {maxValueBytes.ToString(CultureInfo.InvariantCulture)} a preference may hold.");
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

    /// <summary>The profile's folder under "saves", or null (logged) when it would lead elsewhere or names a bad folder.</summary>
    private static string? ProfileFolder(string? profile, string? key)
    {
        string root = RootFolder;
        if (profile is null) return Refuse(key, profile, "no profile");
        if (profile.Length == 0) return root;
        if (Path.IsPathRooted(profile) || profile.Contains('\\') || profile.Contains(':')) return Refuse(key, profile, LeavesFolder);
        foreach (string segment in profile.Split('/'))
        {
            if (segment is "." or "..") return Refuse(key, profile, LeavesFolder);
            if (BadName(segment) is { } reason) return Refuse(key, profile, reason);
        }
        string folder = Path.GetFullPath(Path.Combine(root, profile));
        string rootWithSeparator = Path.GetFullPath(root) + Path.DirectorySeparatorChar;
        if (!(folder + Path.DirectorySeparatorChar).StartsWith(rootWithSeparator, StringComparison.Ordinal)) return Refuse(key, profile, LeavesFolder);
        return folder;
    }

    private static readonly string LeavesFolder = $"it would leave the \"{FOLDER}\" folder";

    /// <summary>Why a key or a profile's folder is no usable file name; null when it is one.</summary>
    private static string? BadName(string? name)
    {
        if (name is null) return "no name";
        if (name is "." or "..") return LeavesFolder;
        if (name.Contains('/') || name.Contains('\\') || name.Contains(':')) return LeavesFolder;
        if (string.IsNullOrWhiteSpace(name)) return "the name is empty or blank";
        if (Encoding.UTF8.GetByteCount(name) > MAX_NAME_BYTES) return $"the name is longer than {MAX_NAME_BYTES} bytes";
        if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return "the name holds a character no file name may hold";
        if (ReadWrite.IsReservedName(name)) return "Windows keeps the name for a device (or drops its trailing full stop or blank)";
        return null;
    }

    private static string? Refuse(string? key, string? profile, string reason)
    {
        Log.Error($"Refused the preference '{Shown(key)}' of profile '{Shown(profile)}': {reason}.");
        return null;
    }

    // Names and values reach the log from the network; keep a line short.
    private static string Shown(string? text) => text is null ? "(none)" : text.Length <= 80 ? text : text[..80] + "...";
}
