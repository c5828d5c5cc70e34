using System.Security.Cryptography;
using System.Text;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The optional AES-128 (CBC, PKCS#7) wrap of JSON record files. The key and vector are settings:
/// made once per user and kept in the secure store, so no key ships with the game.
/// </summary>
public static class RecordCipher
{
    private static byte[]? key;
    private static byte[]? iv;

    public static byte[] KEY
    {
        get => key ??= Load("record-key");
        set => key = Require16(value);
    }

    public static byte[] IV
    {
        get => iv ??= Load("record-iv");
        set => iv = Require16(value);
    }

    private static byte[] Require16(byte[] value) =>
        value is { Length: 16 } ? value : throw new ArgumentException("The record key and vector are 16 bytes each.");

    private static byte[] Load(string name)
    {
        string? stored = SecureStore.Get(name);
        if (stored is not null)
        {
            try
            {
                byte[] bytes = Convert.FromBase64String(stored);
                if (bytes.Length == 16) return bytes;
            }
            catch (FormatException)
            {
            }
        }
        byte[] made = RandomNumberGenerator.GetBytes(16);
        SecureStore.Set(name, Convert.ToBase64String(made));
        return made;
    }

    public static byte[] Encode(byte[] bytes, byte[] keyBytes, byte[] vector)
    {
        using Aes aes = Aes.Create();
        aes.Key = keyBytes;
        return aes.EncryptCbc(bytes, vector, PaddingMode.PKCS7);
    }

    public static byte[] Decode(byte[] bytes, byte[] keyBytes, byte[] vector)
    {
        using Aes aes = Aes.Create();
        aes.Key = keyBytes;
        return aes.DecryptCbc(bytes, vector, PaddingMode.PKCS7);
    }

    /// <summary>Encrypts the text's UTF-8 bytes; the result holds one character per byte.</summary>
    public static string Encrypt(string text)
    {
        byte[] cipher = Encode(Encoding.UTF8.GetBytes(text), KEY, IV);
        return string.Create(cipher.Length, cipher, static (span, c) =>
        {
            for (int i = 0; i < c.Length; i++) span[i] = (char)c[i];
        });
    }

    public static string Decrypt(string text)
    {
        var bytes = new byte[text.Length];
        for (int i = 0; i < text.Length; i++) bytes[i] = (byte)text[i];
        return Encoding.UTF8.GetString(Decode(bytes, KEY, IV));
    }
}
