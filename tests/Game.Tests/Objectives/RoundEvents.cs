namespace Korvane.Game.Tests.Objectives;

/// <summary>Raises the round controller's events without playing a round.</summary>
internal static class RoundEvents
{
    private const System.Reflection.BindingFlags Static = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static;

    public static void Raise(string name)
    {
        // Events that many objects join keep their handlers in a list of their own.
        if (typeof(GameController).GetField(name + "Subscribers", Static)?.GetValue(null) is Subscribers list)
        {
            list.Invoke();
            return;
        }
        ((Action?)typeof(GameController).GetField(name, Static)!.GetValue(null))?.Invoke();
    }
}
