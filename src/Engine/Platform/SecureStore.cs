/*
 * Keeps named secrets as one JSON object, encrypted as a single blob. Nothing decrypted is cached:
 * Get, Set and Delete each load and decrypt the whole file under the lock, and a change encrypts
 * and replaces all of it. The blob is a 12-byte nonce, a 16-byte tag and then the ciphertext, a
 * layout that Load and Store must agree on. Key() supplies the key to both and creates one when
 * there is none of the right length.
 */
using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json.Linq;

namespace Corvanth.Engine;

/// <summary>
/// Secret values (sign-in tokens) encrypted at rest with AES-GCM. The key is per user and lives
/// outside the data folder (in the user's configuration folder, readable by the user only), so the
/// data folder alone never reveals a secret. Values are never logged.
/// </summary>
public static class SecureStore
{
    private const string FileName = "credentials.dat";
    private static readonly object Gate = new();
    private static string? keyFolder;

    /// <summary>Where the key is kept; defaults to the user's configuration folder.</summary>
    public static string KeyFolder
    {
        // The default is worked out once, so later changes to the environment variable have no
        // effect. A store can be decrypted only with the key it was written with, so pointing this
        // at a folder with another key makes the existing store read as empty.
        get => keyFolder ??= DefaultKeyFolder();
        set => keyFolder = Path.GetFullPath(value);
    }

    private static string DefaultKeyFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        string baseDir = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(baseDir, "corvanth");
    }

    private static string StorePath => Path.Combine(EnginePaths.PersistentDataPath, FileName);

    public static string? Get(string name)
    {
        lock (Gate)
        {
            return Load().TryGetValue(name, out string? value) ? value : null;
        }
    }

    public static bool Has(string name) => Get(name) is not null;

    public static void Set(string name, string value)
    {
        lock (Gate)
        {
            Dictionary<string, string> all = Load();
            all[name] = value;
            Store(all);
        }
    }

    public static void Delete(string name)
    {
        lock (Gate)
        {
            Dictionary<string, string> all = Load();
            // An unreadable store loads as empty, so nothing is removed and the file is left
            // untouched.
            if (all.Remove(name)) Store(all);
        }
    }

    private static byte[] Key()
    {
        string path = Path.Combine(KeyFolder, "credentials.key");
        if (File.Exists(path))
        {
            byte[] existing = File.ReadAllBytes(path);
            // 32 bytes make an AES-256 key. Any other length is replaced below, after which the
            // old store fails its tag check and loads as empty.
            if (existing.Length == 32) return existing;
            Log.Warning("The credential key is damaged; stored secrets are lost and a new key is made.");
        }
        byte[] key = RandomNumberGenerator.GetBytes(32);
        Directory.CreateDirectory(KeyFolder);
        AtomicFile.WriteAllBytes(path, key);
        // Leaves the file at mode 600 and the folder at 700; the owner needs the execute bit to
        // enter the folder. SetUnixFileMode isn't supported on Windows, hence the test.
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.SetUnixFileMode(KeyFolder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        return key;
    }

    private static Dictionary<string, string> Load()
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        string path = StorePath;
        if (!File.Exists(path)) return result;
        try
        {
            byte[] blob = File.ReadAllBytes(path);
            // Nonce and tag alone take 28 bytes. An empty store is "{}", so its blob has 30 bytes
            // and 2 of plaintext.
            if (blob.Length < 12 + 16) throw new CryptographicException("too short");
            byte[] plain = new byte[blob.Length - 28];
            using var aes = new AesGcm(Key(), 16);
            // Decrypt checks the tag and throws a CryptographicException if the key is wrong or a
            // byte has changed, so altered text doesn't reach the JSON parser. The arguments are
            // nonce, ciphertext, tag, although the tag comes before the ciphertext in the file.
            aes.Decrypt(blob.AsSpan(0, 12), blob.AsSpan(28), blob.AsSpan(12, 16), plain);
            foreach (JProperty p in JObject.Parse(Encoding.UTF8.GetString(plain)).Properties())
            {
                if (p.Value.Type == JTokenType.String) result[p.Name] = p.Value.Value<string>()!;
            }
        }
        catch (Exception e) when (e is CryptographicException or Newtonsoft.Json.JsonException or IOException)
        {
            Log.Warning("The credential store could not be read and is treated as empty.");
        }
        return result;
    }

    private static void Store(Dictionary<string, string> all)
    {
        var root = new JObject();
        foreach (var (k, v) in all) root[k] = v;
        byte[] plain = Encoding.UTF8.GetBytes(root.ToString(Newtonsoft.Json.Formatting.None));
        byte[] blob = new byte[12 + 16 + plain.Length];
        // GCM must not use a nonce twice with the same key, so every write draws a new one and
        // stores it in front for Load.
        RandomNumberGenerator.Fill(blob.AsSpan(0, 12));
        using (var aes = new AesGcm(Key(), 16))
        {
            aes.Encrypt(blob.AsSpan(0, 12), plain, blob.AsSpan(28), blob.AsSpan(12, 16));
        }
        // Clears the serialised secrets from this buffer, which must wait until Encrypt has read
        // them.
        CryptographicOperations.ZeroMemory(plain);
        AtomicFile.WriteAllBytes(StorePath, blob);
    }
}
