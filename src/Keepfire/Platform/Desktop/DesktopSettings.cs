using Keepfire.Engine;
using Keepfire.Engine.Diagnostics;
using Keepfire.Engine.Resources;
using Keepfire.Framework.Json;

namespace Keepfire.Platform.Desktop;

/// <summary>
/// The desktop platform's settings: the defaults shipped as the asset "DesktopSettings", with the
/// player's own "settings.json" in the data folder merged over them (member by member). "Config" is what
/// the platform answers "init" with; server endpoints are empty unless a player sets them.
/// </summary>
public sealed class DesktopSettings
{
    public const string FileName = "settings.json";
    public const string DefaultsAsset = "DesktopSettings";

    public DesktopSettings(JObject data) => Data = data;

    /// <summary>The merged settings.</summary>
    public JObject Data { get; }

    /// <summary>The configuration the platform's start-up reply carries.</summary>
    public JObject Config => Data["Config"].OptObject();

    /// <summary>Seconds the bridge waits for "init" (a platform that never answers must not block start-up).</summary>
    public float NativeInitTimeout => Data["NativeInitTimeout"].OptFloat(5f);

    /// <summary>Whether an ad is ready; false exercises the "no video" path (and interstitials finish unwatched).</summary>
    public bool AdsReady => Data["AdsReady"].OptBool(true);

    /// <summary>Seconds a sponsor card (the desktop's video or interstitial) runs before it counts as watched.</summary>
    public float AdSeconds => Math.Clamp(Data["AdSeconds"].OptFloat(5f), 0.5f, 60f);

    // 20 an hour is one card every three minutes on average: enough for a player who takes each offer as
    // it comes (sign-in, wheel, bank, boosts, boxes), too few to farm the free-coins offer every half minute.
    // No gap by default: offers come in bursts (the wheel's spins one after another) and the hour already
    // stops an endless repeat. 720 an hour is a 5-second card back to back, i.e. no limit.
    /// <summary>Rewarded sponsor cards allowed in any sliding hour (1 to 720; 20 when missing or not a number).</summary>
    public int VideosPerHour
    {
        get
        {
            double n = Data["VideosPerHour"].OptDouble(20);
            return double.IsFinite(n) ? (int)Math.Clamp(Math.Round(n), 1, 720) : 20;
        }
    }

    // 30 a day, as ad networks cap a player's rewarded views a day: a player who comes back a few times a
    // day still finds offers each time, and farming the hourly limit ends after an hour and a half.
    /// <summary>Rewarded sponsor cards allowed in any sliding day (1 to 17 280; 30 when missing or not a number).</summary>
    public int VideosPerDay
    {
        get
        {
            double n = Data["VideosPerDay"].OptDouble(30);
            return double.IsFinite(n) ? (int)Math.Clamp(Math.Round(n), 1, 17_280) : 30;
        }
    }

    /// <summary>Seconds from one rewarded card's start to the next (0 to 3600; 0 when missing or not a number).</summary>
    public float VideoGapSeconds
    {
        get
        {
            float s = Data["VideoGapSeconds"].OptFloat(0);
            return float.IsFinite(s) ? Math.Clamp(s, 0, 3600) : 0;
        }
    }

    public string PkgType => Data["PkgType"].OptString("desktop");
    public string ChannelName => Data["ChannelName"].OptString("desktop");

    /// <summary>A sandbox store for purchases; off unless set explicitly.</summary>
    public bool SandboxStore => Data["SandboxStore"].OptBool(false);

    /// <summary>Whether the content-update service is switched on; off unless set (this build has no update server either way).</summary>
    public bool ContentUpdates => Data["ContentUpdates"].OptBool(false);

    /// <summary>
    /// Hours added to the wall clock the game reads (dates, the time away, the sign-in day); 0 unless set.
    /// For trying the time-based rewards without touching the system clock.
    /// </summary>
    public double ClockOffsetHours
    {
        get
        {
            double h = Data["ClockOffsetHours"].OptDouble(0);
            return double.IsFinite(h) ? Math.Clamp(h, -24 * 3650, 24 * 3650) : 0;
        }
    }

    /// <summary>The address of a server ("Analytics", "Account", "HouseAds"); empty when not set.</summary>
    public string Endpoint(string name) => Data["Endpoints"].OptObject()[name].OptString();

    /// <summary>Reads the defaults and the data folder's file; an unreadable file is logged and left out.</summary>
    public static DesktopSettings Load(GameEngine engine)
    {
        var defaults = engine.Resources.Load<TextAsset>(DefaultsAsset);
        var data = defaults is null ? new JObject() : (JObject)JObject.OptParse(defaults.Text).Copy();
        string file = Path.Combine(engine.Device.DataFolder, FileName);
        if (File.Exists(file))
        {
            try
            {
                var own = JObject.Parse(File.ReadAllText(file))
                    ?? throw new AppException("it holds no JSON object");
                data.Merge(own);
            }
            catch (Exception ex) when (ex is AppException or IOException or UnauthorizedAccessException)
            {
                engine.Logger.Error("[Desktop]settings file " + file + " not used: " + ex.Message);
            }
        }
        return new DesktopSettings(data);
    }
}
