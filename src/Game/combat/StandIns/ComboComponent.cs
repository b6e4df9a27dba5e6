/// <summary>Stand-in for the HUD's kill combo until the interface is built: the count the hero's launch reads.</summary>
public static class ComboComponent
{
    public static Observable<int> Points { get; private set; } = new(0);

    internal static void ResetState() => Points = new Observable<int>(0);
}
