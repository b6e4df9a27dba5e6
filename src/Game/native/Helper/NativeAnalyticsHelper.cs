/*
 * Sends analytics set-up calls and events to static methods of the native entry class, with each
 * argument passed as a string. Overloads of one event share a native method name and differ in the
 * arguments they send. The public wrappers end in Call, which logs when debugging is on and then
 * makes the native call. EventParameters builds a parameter text from key and value pairs; the
 * wrappers take such text as it is and don't call it themselves.
 */
using System.Text;
using Plindor.Scripts.Logger;

namespace Plindor.Scripts.Native.Helper;

/// <summary>The native analytics calls; the game reports through its own tracker instead.</summary>
public static class NativeAnalyticsHelper
{
    public static void Bridge_AnalyticeInitializeFlurry(string apiKey) =>
        Call(nameof(Bridge_AnalyticeInitializeFlurry), "Android_AnalyticeInitializeFlurry", apiKey);

    public static void Bridge_AnalyticeInitializeAppflyer(string developerKey, string appId) =>
        Call(nameof(Bridge_AnalyticeInitializeAppflyer), "Android_AnalyticeInitializeAppflyer", developerKey, appId);

    public static void Bridge_AnalyticeInitializTalkingData(string appId, string channelId) =>
        Call(nameof(Bridge_AnalyticeInitializTalkingData), "Android_AnalyticeInitializTalkingData", appId, channelId);

    public static void Bridge_FlurryLogEvent(string eventId) => Call(nameof(Bridge_FlurryLogEvent), "Android_AnalyticeFlurryEvent", eventId);

    /// <summary>
    /// The flag travels as text, so the native method receives two strings, as it does from the
    /// overload with parameters.
    /// </summary>
    public static void Bridge_FlurryLogEvent(string eventId, bool timed) =>
        Call(nameof(Bridge_FlurryLogEvent), "Android_AnalyticeFlurryEvent", eventId, Flag(timed));

    public static void Bridge_FlurryLogEvent(string eventId, string parameters) =>
        Call(nameof(Bridge_FlurryLogEvent), "Android_AnalyticeFlurryEvent", eventId, parameters);

    /// <summary>
    /// The order is id, parameters, flag; the flag stays last when parameters are present.
    /// </summary>
    public static void Bridge_FlurryLogEvent(string eventId, string parameters, bool timed) =>
        Call(nameof(Bridge_FlurryLogEvent), "Android_AnalyticeFlurryEvent", eventId, parameters, Flag(timed));

    public static void Bridge_FlurryEndTimedEvent(string eventId) =>
        Call(nameof(Bridge_FlurryEndTimedEvent), "Android_AnalyticFlurryEndEventTimed", eventId);

    public static void Bridge_FlurryEndTimedEvent(string eventId, string parameters) =>
        Call(nameof(Bridge_FlurryEndTimedEvent), "Android_AnalyticFlurryEndEventTimed", eventId, parameters);

    public static void Bridge_AppFlyerLogEvent(string eventName, string parameters) =>
        Call(nameof(Bridge_AppFlyerLogEvent), "Android_AnalyticAppFlyerEvent", eventName, parameters);

    public static void Bridge_TalkingDataLogEvent(string eventId) =>
        Call(nameof(Bridge_TalkingDataLogEvent), "Android_AnalyticTalkingDataEvent", eventId);

    public static void Bridge_TalkingDataLogEvent(string eventId, string label) =>
        Call(nameof(Bridge_TalkingDataLogEvent), "Android_AnalyticTalkingDataEvent", eventId, label);

    public static void Bridge_TalkingDataLogEvent(string eventId, string label, string parameters) =>
        Call(nameof(Bridge_TalkingDataLogEvent), "Android_AnalyticTalkingDataEvent", eventId, label, parameters);

    /// <summary>"k1,v1>k2,v2" in the map's order; an empty map is "key,event".</summary>
    public static string EventParameters(IEnumerable<KeyValuePair<string, object?>>? parameters)
    {
        // Pairs a=1 and b=null build "a,1>b,>" and return "a,1>b,": a null value adds no text, but
        // its comma stays.
        var text = new StringBuilder();
        // A null map skips the loop and so gets the same result as an empty one.
        if (parameters is not null)
            foreach (var (key, value) in parameters)
                text.Append(key).Append(',').Append(value).Append('>');
        // Each pair adds at least its comma and ">", so a zero length means there were no pairs,
        // even if a key is empty.
        if (text.Length == 0)
            return "key,event";
        // Drops the ">" left after the last pair.
        return text.ToString(0, text.Length - 1);
    }

    /// <summary>
    /// Lower case is written out because bool.ToString() would give "True" and "False".
    /// </summary>
    private static string Flag(bool value) => value ? "true" : "false";

    /// <summary>
    /// Overloads share a wrapper name, so the log line adds the first argument and the argument
    /// count, which is 3 for a timed event with parameters.
    /// </summary>
    private static void Call(string wrapper, string method, params string[] arguments)
    {
        // The line is put together only when it is written: analytics events come in play and at every reset.
        if (PlindorLogger.bDebug)
            PlindorLogger.Log($"{wrapper} {arguments.FirstOrDefault()} {arguments.Length} == Android");
        NativeBridgeCalls.SendAndroidSDKFactory.CallStatic(method, arguments);
    }
}
