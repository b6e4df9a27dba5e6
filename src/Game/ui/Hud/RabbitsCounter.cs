/*
 * Shows the round's rescue count, read from the game controller at each rescue rather than counted
 * here. A rescue activates the counter, rewrites the label if the number differs and replays the
 * flash; the end of the round hides it.
 */
using System.Globalization;
using Assets.Scripts.Extentions;
using Korvane.Engine;

namespace Korvane.UI;

/// <summary>The rabbits rescued in the round: appears with the first rescue, flashes on each, goes when the round ends.</summary>
public class RabbitsCounter : DisplayableComponent
{
    public const string FlashState = "Flash";

    [Data] private Label? _label;
    [Data] private Animator? _animator;

    private Action? _onRabbitRescued;
    private Action? _onRoundFinished;
    /// <summary>
    /// Starts at -1, which no real count equals, so the first rescue writes the label. It is kept
    /// between rounds along with the label's text, so an equal count needs no new string.
    /// </summary>
    private int _shown = -1;

    private SceneObject Counter => _animator is not null ? _animator.SceneObject : SceneObject;

    protected override void OnEnabled()
    {
        GameController.RabbitRescued += _onRabbitRescued ??= OnRabbitRescued;
        GameController.RoundFinished += _onRoundFinished ??= OnRoundFinished;
    }

    protected override void OnDisabled()
    {
        GameController.RabbitRescued -= _onRabbitRescued;
        GameController.RoundFinished -= _onRoundFinished;
    }

    private void OnRabbitRescued()
    {
        Counter.SetActive(true);
        var count = GameController.HasInstance ? GameController.Instance.RescuedRabbitsCount : 0;
        if (_label is not null && count != _shown)
        {
            _shown = count;
            _label.Text = count.ToString(CultureInfo.InvariantCulture);
        }
        _animator.PlayState(FlashState);
    }

    private void OnRoundFinished() => Counter.SetActive(false);
}
