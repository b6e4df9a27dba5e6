using Assets.Scripts.Extentions;
using System.Collections;
using Korvane.Engine;
using ServerSharedCode.Json;
using ServerSharedCode.Tracking;

namespace Assets.Scripts.Services.ServerAPI;

// The display name, the version check and the route check; the two loops ask until they are answered.
public sealed partial class Client
{
    public void SetUsername(string id, string username)
    {
        var request = new SetUsernameRequestModel { Id = id, Username = username };
        var handle = default(DelayedCallHandle);
        DelayedCalls.Run(ref handle, () => UsernameLoop(request));
    }

    public void CheckVersion(string gameVersion, Action<CheckVersionResponseModel?>? callback)
    {
        var route = _trackingRequestProcessor + _checkVersion;
        var request = new CheckVersionRequestModel { StoreName = "GooglePlay", GameVersion = gameVersion };
        Send(route, request, KorvaneJsonContext.Default.CheckVersionRequestModel, null,
            text => callback.SafeInvoke(Parse(text, KorvaneJsonContext.Default.CheckVersionResponseModel, route)));
    }

    /// <summary>Asks the configured server for a replacement address until it answers.</summary>
    public void CheckRoute(Action<bool>? callback)
    {
        _reroutedServerAddress = "";
        var handle = default(DelayedCallHandle);
        DelayedCalls.Run(ref handle, () => RouteLoop(callback));
    }

    private IEnumerator UsernameLoop(SetUsernameRequestModel request)
    {
        var route = _trackingRequestProcessor + _setUsername;
        var body = System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(request, KorvaneJsonContext.Default.SetUsernameRequestModel);
        var delay = _retryDelay;
        while (true)
        {
            yield return Wait.Seconds(delay);
            string? answer = null;
            yield return RunRequest(route, body, request.Id, text => answer = text);
            if (!string.IsNullOrEmpty(answer))
                yield break;
            delay = NextDelay(delay);
        }
    }

    private IEnumerator RouteLoop(Action<bool>? callback)
    {
        var route = _trackingRequestProcessor + _getReroute;
        var delay = _retryDelay;
        while (true)
        {
            string? answer = null;
            yield return RunRequest(route, null, null, text => answer = text);
            if (!string.IsNullOrEmpty(answer))
            {
                callback.SafeInvoke(TryReroute(answer));
                yield break;
            }
            yield return Wait.Seconds(delay);
            delay = NextDelay(delay);
        }
    }

    // Offline, a loop would otherwise log an error every few seconds for ever.
    private float NextDelay(float delay) => Math.Min(delay * 2f, Math.Max(_maxRetryDelay, _retryDelay));

    /// <summary>
    /// Takes the answer as the new base address only when it is https on an allowed host (or the server
    /// the host configured); anything else would send every account's token to whoever answered.
    /// </summary>
    private bool TryReroute(string answer)
    {
        if (!answer.StartsWith("http", StringComparison.Ordinal))
            return false;
        if (!Uri.TryCreate(answer, UriKind.Absolute, out var uri) || !IsAllowedServer(uri))
        {
            Log.Warning($"Reroute to '{ForLog(answer)}' ignored: not an https address on an allowed host");
            return false;
        }
        _reroutedServerAddress = answer;
        return true;
    }

    /// <summary>A server's text as a log line may hold it: cut short, with control and format characters escaped.</summary>
    internal static string ForLog(string text)
    {
        const int MaxLength = 120;
        var shown = new System.Text.StringBuilder(Math.Min(text.Length, MaxLength) + 16);
        foreach (var c in text.AsSpan(0, Math.Min(text.Length, MaxLength)))
        {
            if (char.IsControl(c) || char.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.Format
                or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator
                or System.Globalization.UnicodeCategory.Surrogate)
                shown.Append(System.Globalization.CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            else
                shown.Append(c);
        }
        if (text.Length > MaxLength)
            shown.Append(System.Globalization.CultureInfo.InvariantCulture, $"... ({text.Length} characters)");
        return shown.ToString();
    }

    private bool IsAllowedServer(Uri uri)
    {
        if (Uri.TryCreate(ConfiguredServerAddress, UriKind.Absolute, out var configured) && uri.IsLoopback
            && Uri.Compare(uri, configured, UriComponents.SchemeAndServer, UriFormat.Unescaped, StringComparison.OrdinalIgnoreCase) == 0)
            return true;
        if (uri.Scheme != Uri.UriSchemeHttps)
            return false;
        foreach (var host in _rerouteAllowedHosts)
        {
            if (string.Equals(host, uri.Host, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }
}
