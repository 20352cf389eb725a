/*
 * Checks how the client configuration gets its values: build values come from an enciphered asset,
 * while the other settings are merged from a native, a server and a third layer in rising
 * priority. The layer tests use a bare ClientConfig, which must first get Set and at the end
 * Detach, because it listens to a shared analytics event. The last two tests start the whole
 * client on the shipped asset or a damaged copy and look at the values and the reported errors.
 */
using System.Globalization;
using System.Reflection;
using Keepfire.Core;
using Keepfire.Framework;
using Keepfire.Framework.Json;
using Keepfire.Platform;

namespace Keepfire.Tests.Core;

public sealed class ClientConfigTests
{
    /// <summary>
    /// Writes a value in the notation of the expectation texts: booleans in lower case, since .NET
    /// would give "True", integers without regard to culture and JSON tokens in compact form.
    /// Strings fall through to the last arm.
    /// </summary>
    static string Show(object? v) => v switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        int i => i.ToString(CultureInfo.InvariantCulture),
        JToken t => t.ToJsonString(),
        _ => v.ToString() ?? "null",
    };

    /// <summary>
    /// Reads a public field by its name. GetField returns null for a name that does not exist, so a
    /// misspelt expectation fails with an exception instead of passing.
    /// </summary>
    static string Field(ClientConfig c, string name) =>
        Show(typeof(ClientConfig).GetField(name, BindingFlags.Public | BindingFlags.Instance)!.GetValue(c));

    [Fact]
    public void Before_any_layer_the_fields_hold_their_initial_values()
    {
        var c = new ClientConfig();
        c.Set(JObject.Parse("{\"SupportIAP\":true,\"TypeName\":\"tv\"}")!);
        Assert.False(c.SupportIAP); // Set reads build values only
        Assert.True(c.SupportFeedback && c.SupportUserCenter && c.SupportShare);
        Assert.False(c.SupportCDKey || c.SupportQRCode || c.SupportScan || c.UseZuno);
        Assert.Equal("test", c.TypeName);
        Assert.Equal((2, 5, 2, 2), (c.CareerADInterval, c.SecretADStart, c.SecretADInterval, c.BattleADInterval));
        Assert.Null(c.AdHideTime);
        Assert.Null(c.CheckUpdateURL);
        Assert.Null(c.FeedbackURL);
        // The indexer looks in the merged layers, not in the fields, so it finds nothing although
        // the field holds "test".
        Assert.True(c["TypeName"].IsNone);
        // Without this the record would stay subscribed and react to configuration events raised
        // by later tests.
        c.Detach();
    }

    // Each step is "layer:json"; the layers are native, server and third. Expectations are "Field=value".
    public static TheoryData<string, string[], string[]> Layers => new()
    {
        { "a native value is read", new[] { "native:{\"SupportIAP\":true,\"CareerADInterval\":3}" }, new[] { "SupportIAP=true", "CareerADInterval=3" } },
        { "server beats native", new[] { "native:{\"TypeName\":\"n\"}", "server:{\"TypeName\":\"s\"}" }, new[] { "TypeName=s" } },
        { "third beats server, in either order", new[] { "third:{\"TypeName\":\"t\"}", "server:{\"TypeName\":\"s\"}", "native:{\"TypeName\":\"n\"}" }, new[] { "TypeName=t" } },
        { "a third-layer null falls back to the server", new[] { "server:{\"SecretADStart\":7}", "third:{\"SecretADStart\":9}", "third:{\"SecretADStart\":null}" }, new[] { "SecretADStart=7" } },
        { "a key no layer holds keeps its value", new[] { "native:{\"SupportScan\":true}", "server:{\"Other\":1}", "third:{}" }, new[] { "SupportScan=true", "SupportFeedback=true" } },
        { "wrong kinds keep the current value", new[] { "native:{\"BattleADInterval\":4}", "server:{\"BattleADInterval\":\"often\",\"SupportShare\":\"yes\",\"TypeName\":{}}" }, new[] { "BattleADInterval=4", "SupportShare=true", "TypeName=test" } },
        { "number and switch texts read in the invariant culture", new[] { "native:{\"CareerADInterval\":\"12\",\"SecretADInterval\":3.9,\"SupportCDKey\":\"True\"}" }, new[] { "CareerADInterval=12", "SecretADInterval=3", "SupportCDKey=true" } },
        { "AdHideTime comes from the layers", new[] { "native:{\"AdHideTime\":[1,2]}" }, new[] { "AdHideTime=[1,2]" } },
        { "an update without AdHideTime in any layer clears it", new[] { "set:AdHideTime", "server:{\"TypeName\":\"s\"}" }, new[] { "AdHideTime=null" } },
        { "layers merge deeply", new[] { "native:{\"IAPPrice\":{\"a\":\"1\"}}", "native:{\"IAPPrice\":{\"b\":\"2\"}}" }, new[] { "IAPPrice={\"a\":\"1\",\"b\":\"2\"}" } },
        { "share_url and the account values", new[] { "server:{\"share_url\":\"https://x\",\"UseZuno\":true,\"ZunoAppID\":\"z1\"}" }, new[] { "ShareURL=https://x", "UseZuno=true", "ZunoAppID=z1" } },
        { "a null native update changes nothing", new[] { "native:{\"SupportIAP\":true}", "native:null" }, new[] { "SupportIAP=true", "changes=2" } },
    };

    /// <summary>
    /// One row traced: the server gives SecretADStart 7, the third layer 9, then the third layer
    /// null; the null uncovers the server value and the field ends at 7. Another gives
    /// SecretADInterval 3.9, which is cut to 3, not rounded.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layers))]
    public void Layers_merge_and_the_highest_valid_value_wins(string why, string[] steps, string[] expected)
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("fr-FR"); // a decimal comma must not matter
        try
        {
            var c = new ClientConfig();
            c.Set(new JObject());
            int changes = 0;
            // Counts notifications, not changed values: the row with one real and one null native
            // update expects 2.
            c.OnChange = () => changes++;
            foreach (string step in steps)
            {
                // The first colon ends the layer name; the JSON after it contains colons of its
                // own.
                int colon = step.IndexOf(':');
                string layer = step[..colon], json = step[(colon + 1)..];
                // Writes the field directly, past all layers, so the row can show that the next
                // update clears a value no layer holds.
                if (layer == "set")
                {
                    c.AdHideTime = new JArray { 1 };
                    continue;
                }
                // The word null stands for a missing object and is passed on as a null reference
                // instead of being parsed.
                var data = json == "null" ? null : JObject.Parse(json);
                if (layer == "native") c.UpdateNativeConfig(data);
                else if (layer == "server") c.UpdateServerConfig(data);
                else c.UpdateThirdConfig(data);
            }
            foreach (string e in expected)
            {
                // Cut at the first equals sign, which keeps a value whole even if it contains
                // another one.
                string name = e[..e.IndexOf('=')], value = e[(e.IndexOf('=') + 1)..];
                // Three sources: the notification counter, the merged layers for IAPPrice, and for
                // other names the public field.
                string actual = name switch
                {
                    "changes" => changes.ToString(CultureInfo.InvariantCulture),
                    "IAPPrice" => c["IAPPrice"].ToJsonString(),
                    _ => Field(c, name),
                };
                // Assert.True with a message built from the row's description tells which rule
                // broke, as the rows share one test body.
                Assert.True(value == actual, why + ": " + name + " is " + actual + ", expected " + value);
            }
            c.Detach();
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void The_server_layer_arrives_through_the_analytics_service_until_the_record_detaches()
    {
        var c = new ClientConfig();
        c.Set(new JObject());
        // The event goes to whoever is subscribed. The second one, after Detach, carries the
        // opposite value, so a record still listening would turn SupportCDKey off.
        VortaCenter.RaiseConfigInited(JObject.Parse("{\"SupportCDKey\":true}")!);
        Assert.True(c.SupportCDKey);
        c.Detach();
        VortaCenter.RaiseConfigInited(JObject.Parse("{\"SupportCDKey\":false}")!);
        Assert.True(c.SupportCDKey);
    }

    [Fact]
    public void The_hub_loads_the_build_values_from_the_shipped_asset_when_it_is_created()
    {
        using var g = new GameHost();
        // The readable source is compared with what the client deciphers from the asset, so an
        // asset that was not rebuilt after an edit of the source fails here.
        var source = JObject.Parse(File.ReadAllText(Path.Combine(Repo.Root, "tools", "Keepfire.ConfigBuilder", "ClientConfig.json")))!;
        var client = Client.Create();
        Assert.Equal(source["Version"].AsString(), client.Config.Version);
        Assert.Equal(source["VersionCode"].AsInt(), client.Config.VersionCode);
        Assert.Equal(source["TVMode"].AsBool(), client.Config.TVMode);
        // Compares the complete text, which fixes the members written, their order and the two
        // switches that must be off.
        Assert.Equal("{\"TVMode\":" + (client.Config.TVMode ? "true" : "false") + ",\"Log\":false,\"ShowFPS\":false,\"VortaAppID\":\""
            + client.Config.VortaAppID + "\"}", client.Config.ToJson().ToJsonString());
        Assert.Empty(g.Errors());
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("not base64 %%")]
    [InlineData("other key")]
    [InlineData("not an object")]
    public void A_broken_configuration_asset_starts_the_game_on_the_initial_values_and_says_so(string damage)
    {
        // A fresh folder per run takes the damage, so the shipped assets stay as they are and runs
        // do not meet in one folder.
        string assets = Path.Combine(Path.GetTempPath(), "keepfire-assets-" + Guid.NewGuid().ToString("N"));
        try
        {
            GameHost.CopyOfAssets(assets);
            string file = Path.Combine(assets, "ClientConfig.txt");
            // The case name doubles as data: "not base64 %%" has no arm of its own and is itself
            // written as the file's content.
            switch (damage)
            {
                case "missing": File.Delete(file); break;
                // Holds a valid object with VersionCode 99 under a different key. Had it been read
                // after all, the check for version code 0 below would fail.
                case "other key": File.WriteAllText(file, DESUtil.Encrypt("{\"VersionCode\":99}", "abcdefgh", "12345678")); break;
                // Enciphered so that the client can read it, but the content is an array, which
                // leads to the one case without an error.
                case "not an object": File.WriteAllText(file, DESUtil.Encrypt("[1,2,3]", "u3I78HAm", "5iyEPeFd")); break;
                default: File.WriteAllText(file, damage); break;
            }
            using var g = new GameHost(assets);
            var client = g.StartClient();
            // Start-up must finish in all four cases, with version code 0 and an empty version as
            // the values left.
            Assert.True(client.Inited);
            Assert.Equal(0, client.Config.VersionCode);
            Assert.Equal("", client.Config.Version);
            // A text that deciphers but holds no object is no fault; everything else is reported.
            if (damage == "not an object") Assert.Empty(g.Errors());
            else Assert.Contains(g.Errors(), e => e.Message.StartsWith("[客户端]the build configuration", StringComparison.Ordinal));
        }
        finally { Directory.Delete(assets, true); }
    }
}
