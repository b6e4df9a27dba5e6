/// <summary>The app-tracking prompt; it has nothing to do on this platform.</summary>
public static class AppTracking
{
    public static void DisplayPopup()
    {
    }
}
