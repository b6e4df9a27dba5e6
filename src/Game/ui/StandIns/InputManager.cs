using Korvane.Engine;

/// <summary>
/// Stand-in for the game's input manager until the hero's input lands: the back key and the start of
/// every touch (with whether it began over the interface), raised from the frame's input.
/// </summary>
public sealed class InputManager : SceneSingleton<InputManager>
{
    public static event Action? EscapeButtonPressed;
    public static event Action<bool>? TouchStarted;

    protected override void OnFrame()
    {
        var input = Runtime!.Input;
        if (input.BackPressed)
            EscapeButtonPressed?.Invoke();
        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.Phase == TouchPhase.Began)
                TouchStarted?.Invoke(InterfaceSystem.Current?.IsPointerOverInterface(touch.FingerId) ?? false);
        }
    }

    internal static void ResetState()
    {
        EscapeButtonPressed = null;
        TouchStarted = null;
    }
}
