/*
 * Checks DESUtil against a ciphertext made by another tool, on its own round trips, and on keys
 * and vectors it must refuse. The last test compares the built configuration asset with its JSON
 * source in both directions, so a change to the cipher, the default key or either file breaks it.
 */
using System.Security.Cryptography;
using Keepfire.Framework;
using Keepfire.Framework.Json;

namespace Keepfire.Tests.Framework.Crypto;

public sealed class DESUtilTests
{
    const string Key = "u3I78HAm", IV = "5iyEPeFd";

    [Fact]
    public void The_cipher_is_standard_DES_CBC_with_PKCS7_and_reads_back_UTF8()
    {
        // Made with a stock command-line DES-CBC enciphering of the same UTF-8 text, key and vector.
        const string text = "{\"Version\":\"1.0.0\",\"中\":\"文\"}";
        Assert.Equal("Mneb6ayql2RGsi+EoinO5fwFOQRo+7lTWTfBheBJEZA=", DESUtil.Encrypt(text, Key, IV));
        Assert.Equal(text, DESUtil.Decrypt("Mneb6ayql2RGsi+EoinO5fwFOQRo+7lTWTfBheBJEZA=", Key, IV));
        // The lengths 0, 7 and 8 surround the 8-byte block; at 0 and 8 bytes PKCS7 adds a whole
        // block of padding.
        foreach (var plain in new[] { "", "1234567", "12345678", "合并大炮 · 守住城墙" })
            Assert.Equal(plain, DESUtil.Decrypt(DESUtil.Encrypt(plain, Key, IV), Key, IV));
    }

    [Theory]
    [InlineData("short", IV)]
    [InlineData(Key, "toolongvector")]
    [InlineData("ключ1234", IV)]
    public void Keys_that_are_not_8_ASCII_characters_are_refused(string key, string iv) =>
        Assert.Throws<CryptographicException>(() => DESUtil.Encrypt("x", key, iv));

    [Fact]
    public void The_shipped_configuration_asset_is_its_repository_source_enciphered_with_the_DESKey_asset()
    {
        using var g = new GameHost();
        string asset = File.ReadAllText(Path.Combine(GameHost.BuiltAssets, "ClientConfig.txt"));
        string source = File.ReadAllText(Path.Combine(Repo.Root, "tools", "Keepfire.ConfigBuilder", "ClientConfig.json"));
        // Parsing and printing the source removes its layout, so only the content has to match the
        // asset.
        var expected = JObject.Parse(source)!;
        Assert.Equal(expected.ToJsonString(), DESUtil.DefaultDecrypt(asset));
        Assert.Equal(asset, DESUtil.DefaultEncrypt(expected.ToJsonString()));
        Assert.Equal("u3I78HAm", DESKey.DefaultKey);
        Assert.Equal(DESKey.DefaultIV, DESKey.IV(DESKey.DEFAULT_NAME));
    }
}
