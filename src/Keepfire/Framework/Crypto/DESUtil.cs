/*
 * Encrypts and decrypts texts and byte arrays with DES. The string overloads convert their
 * arguments and call the byte overloads, each of which takes a keyed cipher from Create for a
 * single operation. The Default methods do the same with the key and vector that DESKey gives at
 * the time of the call.
 */
using System.Security.Cryptography;
using System.Text;

namespace Keepfire.Framework;

/// <summary>
/// DES in CBC mode with PKCS#7 padding; cipher texts as Base64, plain texts as UTF-8. The key and the
/// initial vector are 8 ASCII characters each.
/// </summary>
public static class DESUtil
{
    public static string Encrypt(string text, string key, string iv) =>
        Convert.ToBase64String(Encrypt(Encoding.UTF8.GetBytes(text), KeyBytes(key, "key"), KeyBytes(iv, "initial vector")));

    public static string Decrypt(string base64, string key, string iv) =>
        Encoding.UTF8.GetString(Decrypt(Convert.FromBase64String(base64.Trim()), KeyBytes(key, "key"), KeyBytes(iv, "initial vector")));

    public static byte[] Encrypt(byte[] data, byte[] key, byte[] iv)
    {
        using var des = Create(key, iv);
        // Padding adds 1 to 8 bytes, so 8 bytes become 16 and empty data becomes 8.
        return des.EncryptCbc(data, iv, PaddingMode.PKCS7);
    }

    public static byte[] Decrypt(byte[] data, byte[] key, byte[] iv)
    {
        using var des = Create(key, iv);
        // The last byte tells how much padding to drop, so trailing zeros of the data survive;
        // malformed padding throws.
        return des.DecryptCbc(data, iv, PaddingMode.PKCS7);
    }

    public static string DefaultEncrypt(string text) => Encrypt(text, DESKey.DefaultKey, DESKey.DefaultIV);
    public static string DefaultDecrypt(string base64) => Decrypt(base64, DESKey.DefaultKey, DESKey.DefaultIV);
    public static byte[] DefaultEncrypt(byte[] data) => Encrypt(data, KeyBytes(DESKey.DefaultKey, "key"), KeyBytes(DESKey.DefaultIV, "initial vector"));
    public static byte[] DefaultDecrypt(byte[] data) => Decrypt(data, KeyBytes(DESKey.DefaultKey, "key"), KeyBytes(DESKey.DefaultIV, "initial vector"));

    static byte[] KeyBytes(string text, string what)
    {
        // Encoding.ASCII would silently replace other characters with a question mark and so yield
        // a different key; they are refused first.
        foreach (char c in text)
            if (c > 127) throw new CryptographicException("a DES " + what + " is ASCII text");
        return Encoding.ASCII.GetBytes(text);
    }

    static DES Create(byte[] key, byte[] iv)
    {
        if (key.Length != 8) throw new CryptographicException("a DES key is 8 bytes, not " + key.Length);
        if (iv.Length != 8) throw new CryptographicException("a DES initial vector is 8 bytes, not " + iv.Length);
        var des = DES.Create();
        des.Key = key;
        return des;
    }
}
