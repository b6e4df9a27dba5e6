/// <summary>The store-review request: this build asks nothing.</summary>
public static class AppReview
{
    public static void DisplayPopup()
    {
    }
}
