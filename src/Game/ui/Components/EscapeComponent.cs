using Korvane.Engine;
using Korvane.Game;
using Korvane.Tutorial;
using Plindor.Scripts.Native;

namespace Korvane.UI.Components;

/// <summary>
/// The back key's handler for one screen or window. Only the most recently enabled handler acts: it
/// closes its owner, or, when it can't (blocked, its close button hidden, a tutorial blocker up),
/// brings up the quit prompt (the native one when the native part has it).
/// </summary>
public class EscapeComponent : Behaviour
{
    public const string AlreadyAddedMessage = "Unexpected behavior: EscapeComponent {0} is already added!";

    private static readonly System.Text.CompositeFormat AlreadyAddedFormat = System.Text.CompositeFormat.Parse(AlreadyAddedMessage);
    private static readonly List<EscapeComponent> _enabledHandlers = [];

    private readonly Action _onBack;

    // Made with the component: pages and windows add it at their first showing, inside a round's reset too.
    public EscapeComponent() => _onBack = OnBackPressed;

    public Action? CloseMethod { get; set; }

    public bool IsBlocked { get; set; }

    public ButtonComponent? InterfaceButton { get; set; }

    /// <summary>The enabled handlers, oldest first; the last one gets the back key.</summary>
    public static IReadOnlyList<EscapeComponent> EnabledHandlers => _enabledHandlers;

    protected override void OnEnabled()
    {
        if (_enabledHandlers.Contains(this))
            Log.Error(string.Format(null, AlreadyAddedFormat, SceneObject.Name), this);
        _enabledHandlers.Add(this);
        InputManager.EscapeButtonPressed += _onBack;
    }

    protected override void OnDisabled()
    {
        _enabledHandlers.Remove(this);
        InputManager.EscapeButtonPressed -= _onBack;
    }

    private void OnBackPressed()
    {
        if (_enabledHandlers.Count == 0 || !ReferenceEquals(_enabledHandlers[^1], this))
            return;
        var blocked = TutorialManager.IsBlockerShown || IsBlocked
            || (InterfaceButton is not null && !InterfaceButton.SceneObject.ActiveSelf);
        if (blocked)
        {
            var quit = WindowsManager.QuitDialog;
            if (quit.SceneObject.ActiveSelf)
                quit.Hide(false, null);
            else if (NativeBridgeCalls.Bridge_ExitGame())
                quit.Hide(false, null);
            else
                quit.Show();
            return;
        }
        _enabledHandlers.Remove(this);
        if (CloseMethod is not null)
            CloseMethod();
        else
            SceneObject.SetActive(false);
    }

    internal static void ResetState() => _enabledHandlers.Clear();
}
