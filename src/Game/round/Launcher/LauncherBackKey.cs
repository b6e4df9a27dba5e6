using Korvane.Engine;
using Korvane.UI;
using Korvane.UI.Windows;
using Plindor.Scripts.Native;

namespace Korvane;

/// <summary>
/// The back key on the launcher, where no input manager runs yet: it closes the age tips when they
/// are open and otherwise asks whether to quit (the native prompt when the native part has one), as
/// the back key does on every later page.
/// </summary>
public class LauncherBackKey : Behaviour
{
    [Data] private AgeTipsWindow? _ageTips;
    [Data] private DialogWindow? _quitDialog;

    private Action<bool>? _onQuitAnswer;

    protected override void OnEnabled()
    {
        if (_quitDialog is not null)
            _quitDialog.OptionSelected += _onQuitAnswer ??= OnQuitAnswer;
    }

    protected override void OnDisabled()
    {
        if (_quitDialog is not null && _onQuitAnswer is not null)
            _quitDialog.OptionSelected -= _onQuitAnswer;
    }

    protected override void OnFrame()
    {
        if (!Runtime!.Input.BackPressed)
            return;
        if (_ageTips is not null && _ageTips.SceneObject.ActiveSelf)
        {
            _ageTips.Yes();
            return;
        }
        if (_quitDialog is null)
            return;
        if (_quitDialog.IsShown)
            _quitDialog.OnCloseClick(_quitDialog.CloseButton);
        else if (!NativeBridgeCalls.Bridge_ExitGame())
            _quitDialog.Show();
    }

    private void OnQuitAnswer(bool quit)
    {
        if (quit)
            Runtime?.RequestQuit();
    }
}
