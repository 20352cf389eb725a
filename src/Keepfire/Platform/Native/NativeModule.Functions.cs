/*
 * Turns typed calls from the game into CallNative calls, each giving a function name and its
 * arguments in the order the platform expects. Requests whose outcome comes later pass their
 * actions through Wrap, so the platform receives a value it can answer to instead of a delegate.
 * Queries use the returned value at once, converted to text, a bool or a JSON object. The only
 * state kept here is the argument array that Vibrator reuses between calls.
 */
using Keepfire.Framework.Json;

namespace Keepfire.Platform;

// One operation per function of the table, named after it; JSON arguments go as compact text.
public sealed partial class NativeModule
{
    /// <summary>
    /// The parameters go on as a dictionary; unlike the JObject arguments below, they are not
    /// turned into JSON text here.
    /// </summary>
    public void ReportEvent(string evt, IReadOnlyDictionary<string, object> param) => CallNative("reportEvent", evt, param);
    public string GetChannelName() => Text(CallNative("getChannelName", NoArgs));
    public string GetPkgType() => Text(CallNative("getPkgType", NoArgs));

    /// <summary>The platform's device facts; an empty object when its text is unreadable.</summary>
    public JObject GetDeviceInfo() => JObject.OptParse(Text(CallNative("getDeviceInfo", NoArgs)));

    /// <summary>
    /// Null data is sent as an empty object, so the platform gets "{}" and not a null argument.
    /// Order and Restore serialise their info directly and need a real object.
    /// </summary>
    public void Login(JObject? data, Action<JObject?> cb) => CallNative("login", (data ?? new JObject()).ToJsonString(), Wrap(cb));
    public void Logout() => CallNative("logout", NoArgs);
    public void Order(JObject info, Action<JObject?> cb) => CallNative("order", info.ToJsonString(), Wrap(cb));
    public void Restore(JObject info, Action<JObject?> cb) => CallNative("restore", info.ToJsonString(), Wrap(cb));
    public void OpenUserCenter() => CallNative("openUserCenter", NoArgs);
    public void Quit() => CallNative("quit", NoArgs);
    public void OpenWebView(string url) => CallNative("openWebView", url);
    public void Review() => CallNative("review", NoArgs);
    public void MoreGame() => CallNative("moreGame", NoArgs);

    public void InitAds() => CallNative("initAds", NoArgs);
    public void UpdateAdsConfig(JObject config) => CallNative("updateAdsConfig", config.ToJsonString());
    /// <summary>
    /// The result is an untyped object, so only a boxed true counts as ready; null, false or the
    /// text "true" all give false.
    /// </summary>
    public bool IsVideoAdsReady(string placement) => CallNative("isVideoAdsReady", placement) is true;

    /// <summary>
    /// Start and finish are wrapped separately because NativeDelegate takes a callback out at its
    /// first answer, so one ID could not serve both moments. Either action may be null.
    /// </summary>
    public void ShowVideoAds(string placement, Action<JObject?>? start, Action<JObject?>? finish) =>
        CallNative("showVideoAds", placement, Wrap(start), Wrap(finish));

    public void ShowInterAds(string placement, Action<JObject?>? start, Action<JObject?>? finish) =>
        CallNative("showInterAds", placement, Wrap(start), Wrap(finish));

    public void ShowBannerAds(string placement) => CallNative("showBannerAds", placement);
    public void HideBannerAds() => CallNative("hideBannerAds", NoArgs);
    public void ShowNativeAds(string placement, string info) => CallNative("showNativeAds", placement, info);
    public void HideNativeAds() => CallNative("hideNativeAds", NoArgs);
    public void ShowFloatAds(string placement, string info) => CallNative("showFloatAds", placement, info);
    public void HideFloatAds() => CallNative("hideFloatAds", NoArgs);
    public void ShowBoxAds(string placement, string info) => CallNative("showBoxAds", placement, info);
    public void HideBoxAds() => CallNative("hideBoxAds", NoArgs);

    public void InitLeaderboard() => CallNative("initLeaderboard", NoArgs);
    public void ShowLeaderboard(string boardId) => CallNative("showLeaderboard", boardId);
    /// <summary>
    /// The score travels as text, so the caller decides how the number is formatted.
    /// </summary>
    public void ReportLeaderboard(string boardId, string score) => CallNative("reportLeaderboard", boardId, score);
    public void Share(string text, string imagePath, string url) => CallNative("share", text, imagePath, url);

    /// <summary>Every kill vibrates: the boxed arguments of the last call are reused rather than boxed again.</summary>
    public void Vibrator(int duration, int amplitude)
    {
        // The null test matters on the first call: the remembered numbers start at 0, so
        // Vibrator(0, 0) would otherwise match them and pass a null array.
        if (vibratorArgs is null || vibratorDuration != duration || vibratorAmplitude != amplitude)
        {
            // Changed values get a new array instead of overwriting the old one, so an array
            // already handed over keeps its contents. Vibrator(20, 80) twice allocates once; a
            // following Vibrator(20, 90) allocates again.
            vibratorArgs = new object?[] { duration, amplitude };
            vibratorDuration = duration;
            vibratorAmplitude = amplitude;
        }
        CallNative("vibrator", vibratorArgs);
    }

    /// <summary>
    /// These three change together: the two numbers must equal the array's contents, or a stale
    /// vibration would be sent.
    /// </summary>
    object?[]? vibratorArgs;
    int vibratorDuration, vibratorAmplitude;

    public void ConnectSNS(string network, Action<JObject?> cb) => CallNative("connectSNS", network, Wrap(cb));

    /// <summary><paramref name="time"/> in milliseconds since 1970 (UTC).</summary>
    public void LocalNotification(string title, string message, long time, bool isRepeatDay) =>
        CallNative("localNotification", title, message, time, isRepeatDay);

    public void CleanNotification() => CallNative("cleanNotification", NoArgs);
    public void UpdatePrice(JObject prices) => CallNative("updatePrice", prices.ToJsonString());
    public void Home() => CallNative("home", NoArgs);
    public void CheckSubscription(JObject info, Action<JObject?> cb) => CallNative("checkSubscription", info.ToJsonString(), Wrap(cb));
    public void CameraScan(Action<JObject?> cb) => CallNative("cameraScan", Wrap(cb));
    /// <summary>
    /// Here the callback comes first in the argument list, before the file name, and the image goes
    /// as raw bytes, not as text.
    /// </summary>
    public void SavePhoto(Action<JObject?> cb, string fileName, byte[] image) => CallNative("savePhoto", Wrap(cb), fileName, image);
    public void CheckCloudArchive(string fileName, Action<JObject?> cb) => CallNative("checkCloudArchive", fileName, Wrap(cb));
    public void UploadCloudArchive(string fileName, Action<JObject?> cb) => CallNative("uploadCloudArchive", fileName, Wrap(cb));
    public void DownloadCloudArchive(string fileName, Action<JObject?> cb) => CallNative("downloadCloudArchive", fileName, Wrap(cb));
}
