/// <summary>The store-review prompt at rate time; it has nothing to do on this platform.</summary>
public static class AppReview
{
    public static void DisplayPopup()
    {
    }
}
