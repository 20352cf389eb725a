/*
 * Encrypts and decrypts texts and byte arrays with AES. The string overloads turn text, key and
 * vector into bytes and call the byte overloads, which take a keyed cipher from Create and dispose
 * of it after one operation. The Default methods follow the same path with the key and vector that
 * AESKey gives at the time of the call.
 */
using System.Security.Cryptography;
using System.Text;

namespace Keepfire.Framework;

/// <summary>
/// AES in CBC mode with zero padding, texts as Base64. Zero padding cannot tell trailing zero bytes of
/// the plain text from padding, so decrypting drops every trailing zero byte.
/// </summary>
public static class AESUtil
{
    public static string Encrypt(string text, string key, string iv) =>
        Convert.ToBase64String(Encrypt(Encoding.UTF8.GetBytes(text), Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(iv)));

    public static string Decrypt(string base64, string key, string iv) =>
        Encoding.UTF8.GetString(Decrypt(Convert.FromBase64String(base64), Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(iv)));

    public static byte[] Encrypt(byte[] data, byte[] key, byte[] iv)
    {
        using var aes = Create(key, iv);
        return aes.EncryptCbc(data, iv, PaddingMode.Zeros);
    }

    public static byte[] Decrypt(byte[] data, byte[] key, byte[] iv)
    {
        using var aes = Create(key, iv);
        // Decrypting with PaddingMode.Zeros would leave the padding in place, so None is used and
        // the loop below strips it: 5 bytes padded to 16 come back as 5.
        var plain = aes.DecryptCbc(data, iv, PaddingMode.None);
        int n = plain.Length;
        while (n > 0 && plain[n - 1] == 0) n--;
        return n == plain.Length ? plain : plain[..n];
    }

    public static string DefaultEncrypt(string text) => Encrypt(text, AESKey.DefaultKey, AESKey.DefaultIV);
    public static string DefaultDecrypt(string base64) => Decrypt(base64, AESKey.DefaultKey, AESKey.DefaultIV);
    public static byte[] DefaultEncrypt(byte[] data) => Encrypt(data, Encoding.UTF8.GetBytes(AESKey.DefaultKey), Encoding.UTF8.GetBytes(AESKey.DefaultIV));
    public static byte[] DefaultDecrypt(byte[] data) => Decrypt(data, Encoding.UTF8.GetBytes(AESKey.DefaultKey), Encoding.UTF8.GetBytes(AESKey.DefaultIV));

    static Aes Create(byte[] key, byte[] iv)
    {
        // Lengths count bytes after UTF-8 encoding, so a non-ASCII character in a key takes more
        // than one.
        if (key.Length != 16 && key.Length != 24 && key.Length != 32)
            throw new CryptographicException("an AES key is 16, 24 or 32 bytes, not " + key.Length);
        if (iv.Length != 16) throw new CryptographicException("an AES initial vector is 16 bytes, not " + iv.Length);
        var aes = Aes.Create();
        aes.Key = key;
        return aes;
    }
}
