using System.Security.Cryptography;
using System.Text;
using Keepfire.Framework;
using Keepfire.Framework.Json;

// Usage: Keepfire.ConfigBuilder SOURCE_JSON KEY_FILE OUTPUT_FILE
// SOURCE_JSON is the plain configuration (one JSON object), KEY_FILE the "DESKey" asset ({"key","iv"}).
if (args.Length != 3)
{
    Console.Error.WriteLine("usage: Keepfire.ConfigBuilder SOURCE_JSON KEY_FILE OUTPUT_FILE");
    return 2;
}
try
{
    var source = Read(args[0], "configuration source");
    var keys = Read(args[1], "key file");
    string key = keys["key"].OptString(), iv = keys["iv"].OptString();
    if (key.Length == 0 || iv.Length == 0) throw new AppException(args[1] + ": the key file needs \"key\" and \"iv\" texts");

    // Compact text, so the asset changes only when a value does.
    string plain = source.ToJsonString();
    string cipher = DESUtil.Encrypt(plain, key, iv);
    if (JObject.Parse(DESUtil.Decrypt(cipher, key, iv))?.ToJsonString() != plain)
        throw new AppException("the enciphered configuration does not read back as its source");

    string output = Path.GetFullPath(args[2]);
    Directory.CreateDirectory(Path.GetDirectoryName(output)!);
    byte[] bytes = Encoding.ASCII.GetBytes(cipher);
    // Leave an unchanged asset alone, so builds that follow stay incremental.
    if (!File.Exists(output) || !File.ReadAllBytes(output).AsSpan().SequenceEqual(bytes)) File.WriteAllBytes(output, bytes);
    else File.SetLastWriteTimeUtc(output, DateTime.UtcNow);
    Console.Out.WriteLine("ClientConfig: " + source.Count + " keys -> " + output);
    return 0;
}
catch (Exception ex) when (ex is AppException or IOException or UnauthorizedAccessException or CryptographicException)
{
    Console.Error.WriteLine(ex.Message);
    return 1;
}

static JObject Read(string path, string what)
{
    string text = File.ReadAllText(path);
    try
    {
        return JObject.Parse(text) ?? throw new AppException(path + ": the " + what + " holds no JSON object");
    }
    catch (JsonParseException ex)
    {
        throw new AppException(path + ": the " + what + " is not valid JSON: " + ex.Message);
    }
}
