/*
 * Makes the quit dialog on first read, inactive, and returns that same one until it dies or
 * another runtime becomes current; the next read then makes a new one.
 */
using Korvane.Engine;

/// <summary>Stand-in for the windows' getters until the windows are built.</summary>
public static class WindowsManager
{
    private static DialogWindow? _quitDialog;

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
