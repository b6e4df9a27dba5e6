/// <summary>Stand-in for the analytics handlers until the native bridge is built.</summary>
public static class StatisticsTracker
{
    public static bool IsInitialized { get; private set; }

    public static void Initialize() => IsInitialized = true;
}
