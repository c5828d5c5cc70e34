using System.Collections;
using System.IO.Compression;
using System.Text;
using Corvanth.Engine;
using Newtonsoft.Json;

namespace Tarnvel;

/// <summary>
/// The one way the game touches files. Paths with <c>useLocalPath</c> are appended to the
/// persistent data folder as given (callers begin them with "/"); others are used unchanged.
/// Writes are atomic. A local path that climbs out of the data folder with ".." is refused.
/// </summary>
public static partial class ReadWrite
{
    private static string? path;
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>The persistent data folder, without a trailing separator.</summary>
    public static string PATH => path ??= EnginePaths.PersistentDataPath.TrimEnd('/', '\\');

    public static readonly Dictionary<string, Texture2D> textureBuffer = new(StringComparer.Ordinal);
    public static readonly Dictionary<Texture2D, Sprite> spriteBuffer = new(ReferenceEqualityComparer.Instance);

    /// <summary>The general JSON writer's settings: public fields and properties, indented, invariant.</summary>
    public static readonly JsonSerializerSettings GeneralJson = new()
    {
        Formatting = Formatting.Indented,
        Culture = System.Globalization.CultureInfo.InvariantCulture,
        TypeNameHandling = TypeNameHandling.None,
        MaxDepth = 64,
        ReferenceLoopHandling = ReferenceLoopHandling.Ignore,
    };

    /// <summary>Forgets the data folder and the caches (the data folder was changed).</summary>
    public static void Reset()
    {
        path = null;
        textureBuffer.Clear();
        spriteBuffer.Clear();
    }

    /// <summary>
    /// The real path of a call, or null (with a log line) when a local path climbs out of the data folder.
    /// A local path is always below the data folder: one without a leading separator gets one, since
    /// "corvanth" + "x" would name "corvanthx" beside it.
    /// </summary>
    public static string? Resolve(string filePath, bool useLocalPath)
    {
        if (!useLocalPath) return filePath;
        string local = filePath.StartsWith('/') || filePath.StartsWith(Path.DirectorySeparatorChar) ? filePath : "/" + filePath;
        string full = PATH + local;
        if (!local.Contains("..", StringComparison.Ordinal)) return full;
        string normal = Path.GetFullPath(full);
        string root = Path.GetFullPath(PATH);
        if (normal == root || normal.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return full;
        Log.Error("Refused a path outside the data folder: " + filePath);
        return null;
    }

    private static void CreateDirectoryPart(string full)
    {
        int cut = Math.Max(full.LastIndexOf('/'), full.LastIndexOf('\\'));
        if (cut > 0) Directory.CreateDirectory(full[..cut]);
    }

    public static byte[]? ReadBytes(string filePath) => ReadBytes(filePath, true);

    public static byte[]? ReadBytes(string filePath, bool useLocalPath)
    {
        string? full = Resolve(filePath, useLocalPath);
        if (full is null) return null;
        CreateDirectoryPart(full);
        if (!File.Exists(full))
        {
            DebugKernovar.LogError("Failed to find file at: " + full);
            return null;
        }
        using var stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read);
        long length = stream.Length;
        var bytes = new byte[length];
        int read = 0;
        while (read < length)
        {
            int n = stream.Read(bytes, read, (int)(length - read));
            if (n == 0) break;
            read += n;
        }
        if (read < length)
        {
            DebugKernovar.LogError("Failed to read the correct file size.");
            return null;
        }
        return bytes;
    }

    public static void WriteBytes(string filePath, bool useLocalPath, byte[] bytes) => WriteBytes(filePath, useLocalPath, bytes, bytes.Length);

    /// <summary>Writes the first <paramref name="size"/> bytes; the file ends up exactly that long.</summary>
    public static void WriteBytes(string filePath, bool useLocalPath, byte[] bytes, int size)
    {
        string? full = Resolve(filePath, useLocalPath);
        if (full is null) return;
        CreateDirectoryPart(full);
        AtomicFile.WriteAllBytes(full, bytes.AsSpan(0, Math.Clamp(size, 0, bytes.Length)));
    }

    public static string? ReadString(string filePath, bool useLocalPath)
    {
        string? full = Resolve(filePath, useLocalPath);
        if (full is null) return null;
        CreateDirectoryPart(full);
        if (!File.Exists(full))
        {
            DebugKernovar.LogError("Failed to find file at: " + full);
            return null;
        }
        return File.ReadAllText(full, Encoding.UTF8);
    }

    public static void WriteString(string filePath, string text, bool useLocalPath)
    {
        string? full = Resolve(filePath, useLocalPath);
        if (full is null) return;
        CreateDirectoryPart(full);
        AtomicFile.WriteAllBytes(full, Utf8NoBom.GetBytes(text));
    }

    public static void CreateFolder(string folderPath, bool useLocalPath)
    {
        string? full = Resolve(folderPath, useLocalPath);
        if (full is not null && !Directory.Exists(full)) Directory.CreateDirectory(full);
    }

    public static void CreateHidden(string folderPath, bool useLocalPath)
    {
        string? full = Resolve(folderPath, useLocalPath);
        if (full is null || Directory.Exists(full)) return;
        var info = Directory.CreateDirectory(full);
        info.Attributes = FileAttributes.Hidden | FileAttributes.Directory;
    }

    public static void DeleteFile(string filePath, bool useLocalPath)
    {
        string? full = Resolve(filePath, useLocalPath);
        if (full is not null && File.Exists(full)) File.Delete(full);
    }

    public static void DeleteFolder(string folderPath, bool useLocalPath)
    {
        string? full = Resolve(folderPath, useLocalPath);
        if (full is not null && Directory.Exists(full)) Directory.Delete(full, true);
    }

    public static void MoveFile(string origin, string target, bool useLocalPath)
    {
        string? from = Resolve(origin, useLocalPath), to = Resolve(target, useLocalPath);
        if (from is not null && to is not null) File.Move(from, to);
    }

    public static void MoveFolder(string origin, string target, bool useLocalPath)
    {
        string? from = Resolve(origin, useLocalPath), to = Resolve(target, useLocalPath);
        if (from is not null && to is not null) Directory.Move(from, to);
    }

    public static void RenameFile(string path0, string path1, bool useLocalPath)
    {
        string? from = Resolve(path0, useLocalPath), to = Resolve(path1, useLocalPath);
        if (from is null || to is null || SamePath(from, to)) return;
        File.Move(from, to);
    }

    public static void RenameFolder(string path0, string path1, bool useLocalPath)
    {
        string? from = Resolve(path0, useLocalPath), to = Resolve(path1, useLocalPath);
        if (from is null || to is null || SamePath(from, to)) return;
        Directory.Move(from, to);
    }

    private static bool SamePath(string a, string b) => a.Replace('\\', '/') == b.Replace('\\', '/');

    public static void CopyFile(string source, string destination, bool useLocalPath)
    {
        string? from = Resolve(source, useLocalPath), to = Resolve(destination, useLocalPath);
        if (from is null || to is null) return;
        CreateDirectoryPart(to);
        File.Copy(from, to, overwrite: false);
    }

    public static void CopyFileNoPath(string source, string destination) => CopyFile(source, destination, false);

    public static bool FileExists(string filePath, bool useLocalPath) =>
        Resolve(filePath, useLocalPath) is { } full && File.Exists(full);

    public static bool FolderExists(string folderPath, bool useLocalPath) =>
        Resolve(folderPath, useLocalPath) is { } full && Directory.Exists(full);

    /// <summary>The first sub-folder (full path), or null when there is none.</summary>
    public static string? FolderFound(string folderPath, bool useLocalPath)
    {
        string? full = Resolve(folderPath, useLocalPath);
        if (full is null || !Directory.Exists(full)) return null;
        string[] folders = Directory.GetDirectories(full);
        return folders.Length > 0 ? folders[0] : null;
    }

    public static string[] GetFolders(string folderPath, bool useLocalPath)
    {
        string? full = Resolve(folderPath, useLocalPath);
        if (full is null) return [];
        Directory.CreateDirectory(full);
        return Directory.GetDirectories(full);
    }

    public static string[] GetFiles(string folderPath) => GetFiles(folderPath, true);

    public static string[] GetFiles(string folderPath, bool useLocalPath)
    {
        string? full = Resolve(folderPath, useLocalPath);
        if (full is null) return [];
        CreateDirectoryPart(full);
        return Directory.GetFiles(full);
    }

    public static string FixDirectory(string directory) =>
        directory.EndsWith(Path.DirectorySeparatorChar) ? directory : directory + Path.DirectorySeparatorChar;

    public static string FolderName(string folderPath) => new DirectoryInfo(folderPath.TrimEnd('/', '\\')).Name;

    public static string FolderPath(string filePath) => Path.GetDirectoryName(filePath) ?? "";

    public static string FileName(string filePath) => Path.GetFileNameWithoutExtension(filePath);

    public static string FileNameExtension(string filePath) => Path.GetFileName(filePath);

    /// <summary>A name no file may have here, nor on Windows, where saves and maps may be carried to (see <see cref="IsReservedName"/>).</summary>
    public static bool IsValidFileName(string fileName) => fileName.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && !IsReservedName(fileName);

    private static readonly string[] ReservedDeviceNames =
    [
        "CON", "PRN", "AUX", "NUL",
        "COM0", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9", "COM\u00B9", "COM\u00B2", "COM\u00B3",
        "LPT0", "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9", "LPT\u00B9", "LPT\u00B2", "LPT\u00B3",
    ];

    /// <summary>
    /// Windows keeps device names (CON, NUL, COM1, ... with any extension, "con.sv" included) and does
    /// not keep a trailing full stop or blank: such a file cannot be made or read there, so none is
    /// made here either.
    /// </summary>
    public static bool IsReservedName(string fileName)
    {
        if (fileName.Length == 0) return false;
        if (fileName[^1] is '.' or ' ') return fileName != "." && fileName != "..";
        int dot = fileName.IndexOf('.');
        var stem = (dot < 0 ? fileName : fileName[..dot]).AsSpan().TrimEnd(' ');
        foreach (string device in ReservedDeviceNames)
            if (stem.Equals(device, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Zips a folder into a file (replacing it); one trailing separator on the folder is ignored.</summary>
    public static void Compress(string folderPath, string compressingPath)
    {
        string folder = TrimOneSeparator(folderPath);
        string temp = compressingPath + ".tmp";
        if (File.Exists(temp)) File.Delete(temp);
        ZipFile.CreateFromDirectory(folder, temp, CompressionLevel.Optimal, includeBaseDirectory: false);
        File.Move(temp, compressingPath, overwrite: true);
    }

    /// <summary>
    /// Extracts a zip into a folder. An archive with an entry that would land outside the folder, with
    /// more than <see cref="maxArchiveEntries"/> entries, or that says it unpacks to more than
    /// <see cref="maxArchiveBytes"/> (or, past the first <see cref="unpackedWithoutRatio"/> bytes, to
    /// more than <see cref="maxArchiveRatio"/> times its own size), is refused as a whole: nothing is extracted and the result is false.
    /// The size is counted again while unpacking (an archive may lie about it); one that grows past the
    /// cap stops there and the files it wrote are removed. Nothing is written through a link that already
    /// exists in the folder, so an archive cannot reach outside it that way either.
    /// </summary>
    public static bool Decompress(string compressedPath, string destinationFullPath)
    {
        string destination = Path.GetFullPath(TrimOneSeparator(destinationFullPath));
        string root = destination + Path.DirectorySeparatorChar;
        var written = new List<string>();
        try
        {
            using ZipArchive archive = ZipFile.OpenRead(compressedPath);
            long cap = UnpackCap(new FileInfo(compressedPath).Length);
            if (archive.Entries.Count > maxArchiveEntries)
            {
                Log.Error($"Refused to extract '{compressedPath}': it holds {archive.Entries.Count} entries, more than {maxArchiveEntries}.");
                return false;
            }
            long declared = 0;
            foreach (ZipArchiveEntry entry in archive.Entries)
            {
                string target = Path.GetFullPath(Path.Combine(destination, entry.FullName));
                if (!target.StartsWith(root, StringComparison.Ordinal) && target != destination)
                {
                    Log.Error($"Refused to extract '{compressedPath}': the entry '{entry.FullName}' would land outside '{destination}'.");
                    return false;
                }
                if (LinkOnTheWay(destination, target) is { } link)
                {
                    Log.Error($"Refused to extract '{compressedPath}': the entry '{entry.FullName}' would be written through the link '{link}'.");
                    return false;
                }
                declared += entry.Length;
                if (declared > cap)
                {
                    Log.Error($"Refused to extract '{compressedPath}': it unpacks to more than {cap} bytes{RatioNote(cap)}.");
                    return false;
                }
            }
            Directory.CreateDirectory(destination);
            long total = 0;
            foreach (ZipArchiveEntry entry in archive.Entries)
            {
                string target = Path.GetFullPath(Path.Combine(destination, entry.FullName));
                if (entry.FullName.EndsWith('/') || entry.FullName.EndsWith('\\'))
                {
                    Directory.CreateDirectory(target);
                    continue;
                }
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                // Checked again right before the write: an earlier entry may have made the folders on the way.
                if (LinkOnTheWay(destination, target) is { } link)
                {
                    Log.Error($"Stopped extracting '{compressedPath}': the entry '{entry.FullName}' would be written through the link '{link}'.");
                    RemoveWritten(written);
                    return false;
                }
                written.Add(target);
                if (!ExtractEntry(entry, target, cap, ref total))
                {
                    Log.Error($"Stopped extracting '{compressedPath}': it unpacks to more than {cap} bytes{RatioNote(cap)}; the files it wrote are removed.");
                    RemoveWritten(written);
                    return false;
                }
            }
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"Could not extract '{compressedPath}': {e.Message}");
            RemoveWritten(written);
            return false;
        }
    }

    /// <summary>Most bytes one archive may unpack to (1 GiB unless set).</summary>
    public static long maxArchiveBytes = 1L << 30;

    /// <summary>Most entries one archive may hold (files and folders).</summary>
    public static int maxArchiveEntries = 20_000;

    /// <summary>
    /// Most times its own size an archive may unpack to (maps and mods pack a few times smaller; a
    /// bomb of zeros a thousand times), beyond the first <see cref="unpackedWithoutRatio"/> bytes.
    /// </summary>
    public static int maxArchiveRatio = 100;

    /// <summary>Bytes any archive may unpack to whatever its ratio, so small archives of text are never refused for packing well.</summary>
    public static long unpackedWithoutRatio = 64L << 20;

    private static long UnpackCap(long archiveBytes) =>
        Math.Min(maxArchiveBytes, Math.Max(unpackedWithoutRatio, archiveBytes > long.MaxValue / Math.Max(1, maxArchiveRatio) ? long.MaxValue : archiveBytes * maxArchiveRatio));

    private static string RatioNote(long cap) => cap < maxArchiveBytes ? $" ({maxArchiveRatio} times its own size)" : "";

    // Copies the entry's real bytes, counting them into the archive's total; false once the cap is passed.
    private static bool ExtractEntry(ZipArchiveEntry entry, string target, long cap, ref long total)
    {
        var chunk = new byte[81920];
        using Stream source = entry.Open();
        using var file = new FileStream(target, FileMode.Create, FileAccess.Write, FileShare.None);
        int read;
        while ((read = source.Read(chunk, 0, chunk.Length)) > 0)
        {
            total += read;
            if (total > cap) return false;
            file.Write(chunk, 0, read);
        }
        return true;
    }

    /// <summary>The first existing link among the target and the folders between it and the destination; null when none.</summary>
    private static string? LinkOnTheWay(string destination, string target)
    {
        for (string? step = target; step != null && step.Length > destination.Length; step = Path.GetDirectoryName(step))
        {
            // A dangling link counts too: writing would create its target wherever it points.
            if (new FileInfo(step).LinkTarget != null) return step;
        }
        return null;
    }

    private static void RemoveWritten(List<string> written)
    {
        foreach (string file in written)
        {
            try
            {
                if (File.Exists(file)) File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not remove the extracted file '{file}': {e.Message}");
            }
        }
    }

    private static string TrimOneSeparator(string p) => p.EndsWith('/') || p.EndsWith('\\') ? p[..^1] : p;

    public static void SerializeJSON(string filePath, object instance) => SerializeJSON(filePath, true, instance, false);

    /// <summary>Writes a record with the general JSON writer, indented, optionally wrapped with AES.</summary>
    public static void SerializeJSON(string filePath, bool useLocalPath, object instance, bool sneak)
    {
        byte[] bytes = Utf8NoBom.GetBytes(JsonConvert.SerializeObject(instance, GeneralJson));
        if (sneak) bytes = RecordCipher.Encode(bytes, RecordCipher.KEY, RecordCipher.IV);
        WriteBytes(filePath, useLocalPath, bytes);
    }

    public static T? DeserializeJSON<T>(string filePath) => DeserializeJSON<T>(filePath, true, false);

    /// <summary>Reads a record written by <see cref="SerializeJSON(string, bool, object, bool)"/>; null on any failure, with an error line.</summary>
    public static T? DeserializeJSON<T>(string filePath, bool useLocalPath, bool sneaked)
    {
        try
        {
            byte[]? bytes = ReadBytes(filePath, useLocalPath);
            if (bytes is null) return default;
            if (sneaked) bytes = RecordCipher.Decode(bytes, RecordCipher.KEY, RecordCipher.IV);
            return JsonConvert.DeserializeObject<T>(Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF'), GeneralJson);
        }
        catch (Exception e)
        {
            Log.Error(e);
            return default;
        }
    }

    /// <summary>The engine's plain-record serialiser; errors reach the caller.</summary>
    public static T? DeserializeStringJSON<T>(string serialized) => JsonRecord.Deserialize<T>(serialized);

    /// <summary>Reads a text file shipped in the application's read-only data; the callback gets null on failure.</summary>
    public static IEnumerator LoadStreamingJsonCoroutine(string fileName, Action<string?>? onComplete)
    {
        yield return null;
        string? text = null;
        try
        {
            text = File.ReadAllText(StreamingPath(fileName), Encoding.UTF8);
        }
        catch (Exception e)
        {
            Log.Error("JSON Load Failed: " + fileName + " | " + e.Message);
        }
        onComplete?.Invoke(text);
    }

    public static IEnumerator LoadStreamingBinaryCoroutine(string fileName, Action<byte[]?>? onComplete)
    {
        yield return null;
        byte[]? bytes = null;
        try
        {
            bytes = File.ReadAllBytes(StreamingPath(fileName));
        }
        catch (Exception e)
        {
            Log.Error("Binary Load Failed: " + fileName + " | " + e.Message);
        }
        onComplete?.Invoke(bytes);
    }

    private static string StreamingPath(string fileName)
    {
        string root = Path.GetFullPath(EnginePaths.ApplicationDataPath);
        string full = Path.GetFullPath(Path.Combine(root, fileName.TrimStart('/', '\\')));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new UnauthorizedAccessException("the file lies outside the application data");
        return full;
    }

    /// <summary>The texture decoded from an image file, cached by path unless <paramref name="ignoreBuffer"/> asks for a fresh one.</summary>
    public static Texture2D ReadTextureFromFile(string absolutePath, bool readable = false, bool ignoreBuffer = false)
    {
        if (textureBuffer.TryGetValue(absolutePath, out Texture2D? cached))
        {
            if (!ignoreBuffer) return cached;
            textureBuffer.Remove(absolutePath);
        }
        byte[] bytes = File.ReadAllBytes(absolutePath);
        var texture = new Texture2D(2, 2) { Name = Path.GetFileNameWithoutExtension(absolutePath) };
        texture.LoadImage(bytes);
        textureBuffer[absolutePath] = texture;
        return texture;
    }

    public static Sprite ToSprite(Texture2D texture)
    {
        if (spriteBuffer.TryGetValue(texture, out Sprite? sprite)) return sprite;
        sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new System.Numerics.Vector2(0.5f, 0.5f));
        spriteBuffer[texture] = sprite;
        return sprite;
    }
}
