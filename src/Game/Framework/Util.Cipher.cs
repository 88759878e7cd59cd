using System.Security.Cryptography;
using System.Text;

namespace Game.Framework;

public static partial class Util
{
    // The two ciphers below are fixed by what the files and the game server already read: a key that
    // doubles as the initialisation vector, and a zero vector. They are kept as they are for that reason;
    // the pass phrases themselves are deployment settings.

    /// <summary>
    /// Base64 of the AES-128-CBC (PKCS7) encipherment of the text's UTF-8 bytes. Key and initialisation
    /// vector are the same 16 bytes: the pass phrase's UTF-8 bytes, cut after 16 or padded with zero bytes.
    /// The result is the same for the same text and pass phrase.
    /// </summary>
    public static string Encrypt(string text, string passPhrase)
    {
        var key = KeyOf16(passPhrase);
        using var aes = Aes.Create();
        aes.Key = key;
        var cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(text), key, PaddingMode.PKCS7);
        return Convert.ToBase64String(cipher);
    }

    /// <summary>The text that <see cref="Encrypt"/> enciphered with the same pass phrase. Text that is not
    /// Base64 (<see cref="FormatException"/>) or does not decipher (<see cref="CryptographicException"/>) fails.</summary>
    public static string Decrypt(string base64, string passPhrase)
    {
        var key = KeyOf16(passPhrase);
        using var aes = Aes.Create();
        aes.Key = key;
        var plain = aes.DecryptCbc(Convert.FromBase64String(base64), key, PaddingMode.PKCS7);
        return Encoding.UTF8.GetString(plain);
    }

    /// <summary>A Base64 text made usable as a file name: "/" becomes "." and "=" is removed.</summary>
    public static string ReplaceFileName(string base64) => base64.Replace('/', '.').Replace("=", "");

    /// <summary>
    /// Base64 of the AES-256-CBC (PKCS7) encipherment of the text's UTF-8 bytes; the key is the SHA-256 of
    /// the pass phrase's ASCII bytes and the initialisation vector 16 zero bytes. The game server deciphers
    /// the login e-mail this way.
    /// </summary>
    public static string EncryptWithPHP(string text, string passPhrase)
    {
        using var aes = Aes.Create();
        aes.Key = SHA256.HashData(Encoding.ASCII.GetBytes(passPhrase));
        var cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(text), new byte[16], PaddingMode.PKCS7);
        return Convert.ToBase64String(cipher);
    }

    /// <summary>The inverse of <see cref="EncryptWithPHP"/>; fails like <see cref="Decrypt"/>.</summary>
    public static string DecryptWithPHP(string base64, string passPhrase)
    {
        using var aes = Aes.Create();
        aes.Key = SHA256.HashData(Encoding.ASCII.GetBytes(passPhrase));
        var plain = aes.DecryptCbc(Convert.FromBase64String(base64), new byte[16], PaddingMode.PKCS7);
        return Encoding.UTF8.GetString(plain);
    }

    private static byte[] KeyOf16(string passPhrase)
    {
        var key = new byte[16];
        var bytes = Encoding.UTF8.GetBytes(passPhrase);
        Array.Copy(bytes, key, Math.Min(16, bytes.Length));
        return key;
    }
}
