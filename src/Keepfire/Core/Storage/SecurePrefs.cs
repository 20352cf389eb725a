using System.Globalization;
using System.Security.Cryptography;
using Keepfire.Engine;
using Keepfire.Engine.Storage;
using Keepfire.Framework;

namespace Keepfire.Core;

/// <summary>
/// Preference entries the player should not edit by hand: the key is stored as the MD5 hex of its name,
/// the value as Base64 of its AES-CBC (zero padded) cipher text. Numbers use the invariant culture.
/// </summary>
public static class SecurePrefs
{
    static Preferences Store => (GameEngine.Current ?? throw new InvalidOperationException("no engine is running on this thread")).Preferences;

    public static string StoredKey(string key) => MD5Util.GetMD5(key);

    public static void SetString(string key, string value) => Store.SetString(StoredKey(key), AESUtil.DefaultEncrypt(value ?? ""));
    public static void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));
    public static void SetLong(string key, long value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));
    public static void SetFloat(string key, float value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));
    public static void SetDouble(string key, double value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));
    public static void SetBool(string key, bool value) => SetString(key, value ? "True" : "False");

    public static string GetString(string key, string opt = "") => Read(key) ?? opt;

    public static int GetInt(string key, int opt = 0) =>
        int.TryParse(Read(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : opt;

    public static long GetLong(string key, long opt = 0) =>
        long.TryParse(Read(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v : opt;

    public static float GetFloat(string key, float opt = 0) =>
        float.TryParse(Read(key), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : opt;

    public static double GetDouble(string key, double opt = 0) =>
        double.TryParse(Read(key), NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : opt;

    public static bool GetBool(string key, bool opt = false) => bool.TryParse(Read(key), out bool v) ? v : opt;

    public static bool HasKey(string key) => Store.HasKey(StoredKey(key));

    public static void DeleteKey(string key) => Store.DeleteKey(StoredKey(key));

    /// <summary>Writes the preference file now (it is also written at exit).</summary>
    public static void Save() => Store.Save();

    // The plain text, or null when the entry is missing, empty or not a cipher text of ours.
    static string? Read(string key)
    {
        string stored = Store.GetString(StoredKey(key), "");
        if (stored.Length == 0) return null;
        try { return AESUtil.DefaultDecrypt(stored); }
        catch (Exception ex) when (ex is FormatException or CryptographicException or ArgumentException)
        {
            Engine.Diagnostics.Log.Error("SecurePrefs: entry " + key + " is not readable: " + ex.Message);
            return null;
        }
    }
}
