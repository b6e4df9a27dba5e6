using Korvane.Engine;
using Plindor.Scripts.Native.Helper;

namespace Analytics;

/// <summary>
/// The one sink of the game's analytics events. It hands each event to the native part, which owns
/// any real analytics service; the desktop stand-in records and logs it. The keys are editor data.
/// </summary>
public sealed class FlurryTracker : AnalyticsSingleton<FlurryTracker>
{
    [Data] private string _apiKeyIOS = "";
    [Data] private string _apiKeyAndroid = "";

    public string ApiKeyIOS => _apiKeyIOS;

    public string ApiKeyAndroid => _apiKeyAndroid;

    public void LogEvent(string eventName) => NativeAnalyticsHelper.Bridge_FlurryLogEvent(eventName);

    public void LogEvent(string eventName, IReadOnlyDictionary<string, string> parameters)
    {
        var pairs = new List<KeyValuePair<string, object?>>(parameters.Count);
        foreach (var (key, value) in parameters)
            pairs.Add(new KeyValuePair<string, object?>(key, value));
        NativeAnalyticsHelper.Bridge_FlurryLogEvent(eventName, NativeAnalyticsHelper.EventParameters(pairs));
    }
}
