/*
 * Keeps a label equal to the round's points and moves an animator between three states as points
 * change, the hero dies or is revived. OnCreated takes the subscriptions and only OnDestroyed
 * drops them, so they outlast the object being inactive; that is how a round start can switch it
 * back on. The animation handlers first check that the object is active in the hierarchy, while
 * the label is updated either way.
 */
using System.Globalization;
using Assets.Scripts.Extentions;
using Korvane.Engine;

namespace Korvane.UI;

/// <summary>The round's points at the top of the game page; lives for the whole scene and switches itself on and off with the round.</summary>
public class RoundScore : Behaviour
{
    public const string ScoreIncreasedState = "ScoreIncreased";
    public const string RoundFinishedState = "RoundFinished";
    public const string IdleState = "Idle";

    private Label? _scoreLabel;
    private Animator? _scoreAnimator;
    private ObservableSecureInt32? _subscribedScore;
    private Action<SecureInt32>? _onScoreChanged;
    private Action? _onRoundStarted;
    private Action? _onReset;
    private Action<CharacterController>? _onDied;
    private Action<CharacterController>? _onRevived;
    /// <summary>
    /// Last value written to the label; the start value makes even a first score of 0 differ, so it
    /// is written.
    /// </summary>
    private int _shown = int.MinValue;

    /// <summary>The points as the label shows them.</summary>
    public static string ScoreText(int value) => new(WriteScore(stackalloc char[ScoreLength], value));

    /// <summary>
    /// Room for the longest int, "-2147483648", which is 11 characters, so TryFormat cannot fail
    /// for lack of space.
    /// </summary>
    private const int ScoreLength = 11;

    /// <summary>
    /// Returns a slice of the caller's buffer, so the result is valid only while that buffer is.
    /// </summary>
    private static ReadOnlySpan<char> WriteScore(Span<char> text, int value)
    {
        value.TryFormat(text, out var length, provider: CultureInfo.InvariantCulture);
        return text[..length];
    }

    protected override void OnCreated()
    {
        _scoreLabel = GetComponentInChildren<Label>(true);
        _scoreAnimator = GetComponent<Animator>();
        // Created when the game page first shows, which may be after the round started.
        SceneObject.SetActive(GameController.isGameStarted && GameData.Tutorial.IsInitialTutorialComplete);
        // Held so that OnDestroyed detaches from this same object, whatever
        // GameController.RoundScore returns by then.
        _subscribedScore = GameController.RoundScore;
        _subscribedScore.Changed += _onScoreChanged ??= OnScoreChanged;
        // Called by hand to write the points already scored, without waiting for the next change.
        OnScoreChanged(_subscribedScore.Value);
        GameController.RoundStarted += _onRoundStarted ??= OnRoundStarted;
        GameController.Reset += _onReset ??= OnReset;
        CharacterController.Died += _onDied ??= OnDied;
        CharacterController.Revived += _onRevived ??= OnRevived;
    }

    protected override void OnDestroyed()
    {
        if (_subscribedScore is not null)
            _subscribedScore.Changed -= _onScoreChanged;
        GameController.RoundStarted -= _onRoundStarted;
        GameController.Reset -= _onReset;
        CharacterController.Died -= _onDied;
        CharacterController.Revived -= _onRevived;
    }

    private void OnScoreChanged(SecureInt32 score)
    {
        int value = score;
        if (_scoreLabel is not null && value != _shown)
        {
            _shown = value;
            // Written into the label: each new high of points would otherwise make its text.
            _scoreLabel.SetText(WriteScore(stackalloc char[ScoreLength], value));
        }
        if (SceneObject.ActiveInHierarchy)
            _scoreAnimator.PlayState(ScoreIncreasedState);
    }

    private void OnRoundStarted()
    {
        if (GameData.Tutorial.IsInitialTutorialComplete)
            SceneObject.SetActive(true);
    }

    private void OnReset() => SceneObject.SetActive(false);

    private void OnDied(CharacterController hero)
    {
        if (SceneObject.ActiveInHierarchy)
            _scoreAnimator.PlayState(RoundFinishedState);
    }

    private void OnRevived(CharacterController hero)
    {
        if (SceneObject.ActiveInHierarchy)
            _scoreAnimator.PlayState(IdleState);
    }
}
