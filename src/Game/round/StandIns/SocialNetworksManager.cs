/// <summary>Stand-in for sign-in until progress sync is built: it remembers the last network asked for.</summary>
public static class SocialNetworksManager
{
    public static SocialNetworkType? LastRequested { get; private set; }

    public static int RateRequests { get; private set; }

    public static void ProcessRateRequest() => RateRequests++;

    public static void Authenticate(SocialNetworkType type, Action<SocialNetworkType>? callback) => LastRequested = type;
}
