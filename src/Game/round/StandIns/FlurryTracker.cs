/// <summary>The analytics sink; reading <see cref="Instance"/> makes it, and it logs nothing.</summary>
public sealed class FlurryTracker
{
    private static FlurryTracker? _instance;

    private FlurryTracker()
    {
    }

    public static FlurryTracker Instance => _instance ??= new FlurryTracker();

    public static bool Exists => _instance is not null;

    public void LogEvent(string name)
    {
    }
}
