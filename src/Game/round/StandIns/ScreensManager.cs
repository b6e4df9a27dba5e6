/// <summary>Stand-in for the screens' manager until the screens are built: the screen now shown, if any.</summary>
public static class ScreensManager
{
    public static Screen? CurrentScreen { get; set; }
}
