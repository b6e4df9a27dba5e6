using Korvane.Engine;
using Korvane.UI.Windows;

namespace Korvane.UI;

/// <summary>
/// Stand-in for the interface's window registry until the interface framework lands: it holds the
/// one resource-deficit window the player data opens.
/// </summary>
public static class WindowsManager
{
    public static ResourceDeficitWindow ResourceDeficitWindow { get; internal set; } = new();

    private static DialogWindow? _quitDialog;

    /// <summary>The quit dialog; made on first use in the running game.</summary>
    public static DialogWindow QuitDialog
    {
        get
        {
            if (!_quitDialog.IsAlive() || !ReferenceEquals(_quitDialog!.Runtime, Runtime.Current))
            {
                var o = new SceneObject("QuitDialog");
                o.SetActive(false);
                _quitDialog = o.AddComponent<DialogWindow>();
            }
            return _quitDialog;
        }
    }
}
