using Korvane.Engine;
using Korvane.Game;
using Korvane.UI.Components;

namespace Korvane.UI;

/// <summary>
/// While the hero stands at a rabbit reception: the rabbits handed in there so far against the count
/// that pays its chest, easing up by the hand-in, and the wait before the reception counts again.
/// </summary>
public class RabbitsReceptionProgress : Behaviour
{
    [Data] private LazyProgressGetComponent? _progressComponent;
    [Data] private TimeoutLabel? _timeoutLabel;
    [Data] private Image? _mainRewardIcon;
    [Data] private float _disappearanceDelay = 1.5f;

    private DelayedCallHandle _delayedCall;
    private Action<int, int, bool>? _onUpdated;
    private Action? _hide;
    private bool _started;

    public LazyProgressGetComponent? ProgressComponent => _progressComponent;

    public TimeoutLabel? TimeoutLabel => _timeoutLabel;

    private SceneObject? Bar => _progressComponent?.SceneObject;

    protected override void OnEnabled() => RabbitsReception.Updated += _onUpdated ??= OnReceptionUpdated;

    protected override void OnDisabled()
    {
        RabbitsReception.Updated -= _onUpdated;
        DelayedCalls.Stop(ref _delayedCall);
    }

    protected override void OnFirstFrame()
    {
        if (!_started)
            Bar?.SetActive(false);
        _started = true;
    }

    private void OnReceptionUpdated(int receptionId, int delta, bool state)
    {
        if (!state)
        {
            DelayedCalls.AfterSeconds(ref _delayedCall, _disappearanceDelay, _hide ??= Hide);
            return;
        }
        Show(receptionId, delta);
    }

    /// <summary>The hero is at the reception, having just handed in <paramref name="delta"/> rabbits.</summary>
    public void Show(int receptionId, int delta)
    {
        DelayedCalls.Stop(ref _delayedCall);
        // The first frame's hide must not undo a hand-in on that same frame.
        _started = true;
        if (Bar is not { } bar || bar.ActiveSelf)
            return;
        if (RabbitsData.Get(receptionId) is not { } reception
            || Korvane.LockedChests.LockedChestsDescriptions.Get(reception.MainChestReward) is not { } chest)
            return;
        var record = GameData.EasterRabbits.GetData(receptionId);
        if (_mainRewardIcon is not null)
            _mainRewardIcon.Sprite = chest.ChestSprite;
        _progressComponent!.MaxValue = reception.MaxRabbitsCount;
        var now = UnbiasedTime.UtcNow;
        var count = record.ReceivedRabbitsCount;
        // This hand-in completed the chest and started the count again: the bar fills up to the top.
        if (delta > 0 && count == 0 && record.NextRewardTime > now)
            count = reception.MaxRabbitsCount;
        _progressComponent.TargetValue = count - delta;
        _progressComponent.TargetValue = count;
        if (_timeoutLabel is not null)
        {
            _timeoutLabel.TargetDatetime = record.NextRewardTime;
            // Nothing to count down while the reception is counting.
            _timeoutLabel.SceneObject.SetActive(record.NextRewardTime > now);
        }
        bar.SetActive(true);
    }

    public void Hide() => Bar?.SetActive(false);
}
