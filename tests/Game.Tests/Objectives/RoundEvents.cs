namespace Korvane.Game.Tests.Objectives;

/// <summary>Raises the round controller's events without playing a round.</summary>
internal static class RoundEvents
{
    public static void Raise(string name) =>
        ((Action?)typeof(GameController).GetField(name, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.GetValue(null))?.Invoke();
}
