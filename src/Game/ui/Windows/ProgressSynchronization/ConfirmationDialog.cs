using Assets.Scripts.Services.ProgressSavingSystem;
using Korvane.Engine;

namespace Korvane.UI.Windows.ProgressSynchronization;

/// <summary>Asks the player to confirm the copy chosen in the difference dialog, showing its figures.</summary>
public sealed class ConfirmationDialog : DialogWindow
{
    [Data] private GameProgressView? _progressView;

    public GameProgress? GameProgress
    {
        get => _progressView?.GameProgress;
        set
        {
            if (_progressView is not null)
                _progressView.GameProgress = value;
        }
    }
}
