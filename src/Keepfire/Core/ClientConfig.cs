using Keepfire.Engine.Resources;
using Keepfire.Framework;
using Keepfire.Framework.Json;
using Keepfire.Platform;

namespace Keepfire.Core;

/// <summary>A record filled once from the build's own values.</summary>
public interface IBuildConfig
{
    void Set(JObject data);
}

/// <summary>
/// The build values (from the enciphered "ClientConfig" asset) and the feature switches and tuning values,
/// merged at run time from three layers: the platform's start-up reply, the analytics server and the
/// platform's later pushes. A key in a higher layer wins; a key no layer holds keeps the field's value.
/// </summary>
public sealed class ClientConfig : IBuildConfig, IToJson
{
    public const string AssetName = "ClientConfig";

    // Build values.
    public string Version = "";
    public int VersionCode;
    public bool TVMode;
    public bool Log;
    public bool ShowFPS;
    public string VortaAppID = "";

    // Feature switches and tuning values of the layers.
    public bool SupportIAP;
    public bool SupportFeedback = true;
    public bool SupportUserCenter = true;
    public bool SupportCDKey;
    public bool SupportQRCode;
    public bool SupportShare = true;
    public bool SupportLeaderboard;
    public bool SupportSNS;
    public bool SupportMoreGame;
    public bool SupportScan;
    public string? CheckUpdateURL;
    public string? FeedbackURL;
    public string ShareURL = "";
    public string TypeName = "test";
    public bool CanAutoLogin;
    public bool SupportPay;
    public bool SupportQuit;
    public bool SupportReview;
    public bool UseZuno;
    public string ZunoAppID = "";
    public bool IsShiboyun;
    public bool IsConnectSNS;
    public int CareerADInterval = 2;
    public int SecretADStart = 5;
    public int SecretADInterval = 2;
    public int BattleADInterval = 2;
    public JArray? AdHideTime;

    /// <summary>Invoked after every layer update, with or without a change.</summary>
    public Action? OnChange;

    readonly JObject NativeConfig = new();
    readonly JObject ServerConfig = new();
    readonly JObject ThirdConfig = new();
    bool listening;

    /// <summary>
    /// The record with the build values of the "ClientConfig" asset. Throws when the asset or its key is
    /// missing or the text does not decipher; a deciphered text that is no object gives the initial values.
    /// </summary>
    public static ClientConfig Load()
    {
        var asset = UResources.Load<TextAsset>(AssetName)
            ?? throw new AppException("the configuration asset \"" + AssetName + "\" is missing");
        string plain = DESUtil.DefaultDecrypt(asset.Text);
        var config = new ClientConfig();
        config.Set(JObject.OptParse(plain));
        return config;
    }

    public void Set(JObject data)
    {
        Version = data["Version"].OptString();
        VersionCode = data["VersionCode"].OptInt(0);
        TVMode = data["TVMode"].OptBool(false);
        Log = data["Log"].OptBool(false);
        ShowFPS = data["ShowFPS"].OptBool(false);
        VortaAppID = data["VortaAppID"].OptString();
        if (!listening)
        {
            VortaCenter.OnConfigInited += UpdateServerConfig;
            listening = true;
        }
    }

    /// <summary>Stops listening to the analytics service; the hub calls this when it goes.</summary>
    public void Detach()
    {
        if (!listening) return;
        VortaCenter.OnConfigInited -= UpdateServerConfig;
        listening = false;
    }

    public void UpdateNativeConfig(JObject? config) => UpdateLayer(NativeConfig, config);
    public void UpdateServerConfig(JObject? config) => UpdateLayer(ServerConfig, config);
    public void UpdateThirdConfig(JObject? config) => UpdateLayer(ThirdConfig, config);

    void UpdateLayer(JObject layer, JObject? config)
    {
        if (config is not null)
        {
            layer.Merge(config);
            Update();
        }
        OnChange?.Invoke();
    }

    /// <summary>The third layer's member when it holds a value, else the server layer's, else the native layer's (maybe a placeholder).</summary>
    public JToken this[string name]
    {
        get
        {
            var third = ThirdConfig[name];
            if (third.IsValid) return third;
            var server = ServerConfig[name];
            if (server.IsValid) return server;
            return NativeConfig[name];
        }
    }

    /// <summary>Re-reads every layered key; a key no layer holds keeps the field's value ("AdHideTime" clears).</summary>
    public void Update()
    {
        TypeName = this["TypeName"].OptString(TypeName);
        CanAutoLogin = this["CanAutoLogin"].OptBool(CanAutoLogin);
        SupportPay = this["SupportPay"].OptBool(SupportPay);
        SupportQuit = this["SupportQuit"].OptBool(SupportQuit);
        SupportReview = this["SupportReview"].OptBool(SupportReview);
        UseZuno = this["UseZuno"].OptBool(UseZuno);
        ZunoAppID = this["ZunoAppID"].OptString(ZunoAppID);
        IsShiboyun = this["IsShiboyun"].OptBool(IsShiboyun);
        IsConnectSNS = this["IsConnectSNS"].OptBool(IsConnectSNS);
        SupportIAP = this["SupportIAP"].OptBool(SupportIAP);
        SupportFeedback = this["SupportFeedback"].OptBool(SupportFeedback);
        SupportUserCenter = this["SupportUserCenter"].OptBool(SupportUserCenter);
        SupportCDKey = this["SupportCDKey"].OptBool(SupportCDKey);
        SupportQRCode = this["SupportQRCode"].OptBool(SupportQRCode);
        SupportShare = this["SupportShare"].OptBool(SupportShare);
        SupportLeaderboard = this["SupportLeaderboard"].OptBool(SupportLeaderboard);
        SupportSNS = this["SupportSNS"].OptBool(SupportSNS);
        SupportMoreGame = this["SupportMoreGame"].OptBool(SupportMoreGame);
        SupportScan = this["SupportScan"].OptBool(SupportScan);
        ShareURL = this["share_url"].OptString(ShareURL);
        AdHideTime = this["AdHideTime"].OptArray(null);
        CareerADInterval = this["CareerADInterval"].OptInt(CareerADInterval);
        SecretADStart = this["SecretADStart"].OptInt(SecretADStart);
        SecretADInterval = this["SecretADInterval"].OptInt(SecretADInterval);
        BattleADInterval = this["BattleADInterval"].OptInt(BattleADInterval);
        CheckUpdateURL = VortaCenter.CheckUpdateURL;
        FeedbackURL = VortaCenter.FeedBackURL;
    }

    public JObject ToJson() => new()
    {
        ["TVMode"] = TVMode,
        ["Log"] = Log,
        ["ShowFPS"] = ShowFPS,
        ["VortaAppID"] = VortaAppID,
    };
}
