/*
 * Checks how SecurePrefs keeps settings in the engine's preference store: the name is hashed, the
 * value becomes text, is encrypted and is stored as base64. A read goes the other way and gives
 * the caller's default when the entry is missing or cannot be turned back. Each test makes a
 * GameHost before it uses SecurePrefs, since the static calls work on that host's Preferences.
 * Typed getters and GetString read the same entry, so one shows what the other stored.
 */
using System.Globalization;
using System.Text;
using Keepfire.Core;
using Keepfire.Framework;

namespace Keepfire.Tests.Core.Storage;

public sealed class SecurePrefsTests
{
    [Fact]
    public void Keys_are_stored_as_the_md5_hex_of_their_name_and_values_as_base64_cipher_text()
    {
        Assert.Equal("7572559ca86e781ba8fe8073a0b725c6", MD5Util.GetMD5("lang"));
        using var g = new GameHost();
        SecurePrefs.SetString("lang", "zht");
        string stored = g.Engine.Preferences.GetString("7572559ca86e781ba8fe8073a0b725c6");
        Assert.NotEqual("", stored);
        Assert.DoesNotContain("zht", stored);
        byte[] cipher = Convert.FromBase64String(stored);
        // The three bytes of the value are padded to one 16-byte AES block, and the cipher text
        // has that length.
        Assert.Equal(16, cipher.Length);
        Assert.Equal("zht", AESUtil.Decrypt(stored, AESKey.DefaultKey, AESKey.DefaultIV));
        Assert.Equal("zht", SecurePrefs.GetString("lang"));

        // The key material is the configuration asset's, not a literal in the code.
        var asset = Keepfire.Framework.Json.JObject.Parse(File.ReadAllText(Path.Combine(GameHost.BuiltAssets, "AESKey.json")))!;
        Assert.Equal(asset["key"].AsString(), AESKey.DefaultKey);
        Assert.Equal(16, Encoding.UTF8.GetByteCount(AESKey.DefaultIV));
    }

    [Fact]
    public void Typed_values_round_trip_in_the_invariant_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        // French writes a decimal comma, so formatting in the current culture would store 0,75 and
        // fail the text check below.
        CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
        try
        {
            using var g = new GameHost();
            SecurePrefs.SetInt("FreeNum", 0);
            SecurePrefs.SetLong("big", long.MinValue);
            SecurePrefs.SetFloat("vol", 0.75f);
            // Twelve significant digits are more than a float holds, so a path through float would
            // lose the fraction and fail the exact comparison.
            SecurePrefs.SetDouble("coin", 123456789.125);
            SecurePrefs.SetBool("flag", true);
            Assert.Equal(0, SecurePrefs.GetInt("FreeNum", 2)); // a stored 0 is no default
            Assert.Equal(long.MinValue, SecurePrefs.GetLong("big"));
            Assert.Equal(0.75f, SecurePrefs.GetFloat("vol"));
            Assert.Equal(123456789.125, SecurePrefs.GetDouble("coin"));
            Assert.True(SecurePrefs.GetBool("flag"));
            Assert.Equal("0.75", SecurePrefs.GetString("vol"));
            Assert.Equal("True", SecurePrefs.GetString("flag"));

            // The store keeps them across a restart once flushed.
            SecurePrefs.Save();
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Missing_unparsable_and_foreign_entries_give_the_default()
    {
        using var g = new GameHost();
        Assert.Equal(5, SecurePrefs.GetInt("freeTimeForCell", 5));
        Assert.Equal("none", SecurePrefs.GetString("UDID", "none"));
        SecurePrefs.SetString("UDID", "abc");
        // The entry decrypts well to abc, so here it is the number parsing that fails.
        Assert.Equal(-1, SecurePrefs.GetInt("UDID", -1));
        SecurePrefs.SetString("empty", "");
        Assert.Equal("opt", SecurePrefs.GetString("empty", "opt"));
        g.Engine.Preferences.SetString(MD5Util.GetMD5("hand"), "not base64 at all!");
        Assert.Equal(9, SecurePrefs.GetInt("hand", 9));
        // This is valid base64, but 5 bytes are no whole number of 16-byte blocks, so the failure
        // comes in decryption and not in decoding.
        g.Engine.Preferences.SetString(MD5Util.GetMD5("odd"), Convert.ToBase64String(new byte[5]));
        Assert.Equal("x", SecurePrefs.GetString("odd", "x"));
    }

    [Fact]
    public void Zero_padding_fills_the_last_block_and_loses_trailing_zero_characters()
    {
        using var g = new GameHost();
        string sixteen = "0123456789abcdef";
        // Text of exactly 16 bytes gets no extra block, unlike with PKCS7 padding, and 17 bytes
        // take two.
        Assert.Equal(16, Convert.FromBase64String(AESUtil.DefaultEncrypt(sixteen)).Length);
        Assert.Equal(32, Convert.FromBase64String(AESUtil.DefaultEncrypt(sixteen + "g")).Length);
        SecurePrefs.SetString("tail", "name\0\0");
        // Padding zeros and zero characters at the end of the text look the same after decryption,
        // so both are cut off.
        Assert.Equal("name", SecurePrefs.GetString("tail"));
        SecurePrefs.SetString("中文", "玩家一号");
        Assert.Equal("玩家一号", SecurePrefs.GetString("中文"));
    }

    [Fact]
    public void A_false_flag_reads_back_false_over_a_true_default_and_after_a_restart()
    {
        string prefs;
        using (var g = new GameHost())
        {
            SecurePrefs.SetBool("agreed", true);
            // Writing false over true catches a false that is dropped instead of stored: the old
            // true, or the true default, would then show up below.
            SecurePrefs.SetBool("agreed", false);
            Assert.False(SecurePrefs.GetBool("agreed", true));
            Assert.Equal("False", SecurePrefs.GetString("agreed"));
            SecurePrefs.Save();
            // Read after Save, which is what puts the values into the file.
            prefs = File.ReadAllText(g.Engine.Preferences.FilePath);
        }
        // The first host is disposed by now, so the flag can only come from the file text handed
        // to the new one.
        using var again = new GameHost(prepareData: d => File.WriteAllText(Path.Combine(d, "prefs.json"), prefs));
        Assert.True(SecurePrefs.HasKey("agreed"));
        Assert.False(SecurePrefs.GetBool("agreed", true));
    }
}
