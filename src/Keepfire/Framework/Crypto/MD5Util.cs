/*
 * Turns text, bytes or a file's contents into an MD5 digest of 32 hex digits; text is hashed as
 * its UTF-8 bytes, and a file is read as a stream, not loaded whole.
 */
using System.Security.Cryptography;
using System.Text;

namespace Keepfire.Framework;

/// <summary>Lower-case hexadecimal MD5 digests.</summary>
public static class MD5Util
{
    public static string GetMD5(string text) => GetMD5(Encoding.UTF8.GetBytes(text));

    public static string GetMD5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    public static string GetMD5ForFile(string path)
    {
        using var fs = File.OpenRead(path);
        return Convert.ToHexStringLower(MD5.HashData(fs));
    }

    public static bool EqualIgnoreCase(string? a, string? b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);
}
