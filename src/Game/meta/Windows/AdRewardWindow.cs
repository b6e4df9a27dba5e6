/*
 * Pays one reward per opening, by whichever comes first: the delayed call, the window being
 * disabled, or the game quitting. All three end in GiveReward, and _isRewardSpawned keeps the
 * later ones from paying again. GiveReward grants a character if the draw allows it, and otherwise
 * displays the resource rewards.
 */
using Korvane.Engine;

namespace Korvane.UI.Windows;

/// <summary>
/// The reward of an advertisement for gold: a while after opening it flies its resources, or now and
/// then grants a character the player lacks instead. Closing it early still pays.
/// </summary>
public class AdRewardWindow : RewardWindow
{
    public const string UnexpectedCharacterMessage = "Unexpected character id: ";

    [Data] private RectTransform? _rewardsSpawnRect;
    [Data] private float _helmetsDroprate;
    [Data] private List<HelmetReward> _helmetRewards = [];
    [Data] private Image? _helmetIcon;
    [Data] private float _rewardOffset;

    private DelayedCallHandle _delayedCall;
    /// <summary>
    /// Cleared on each enabling and set once a reward is given; OnDisabled and OnAppQuitting check
    /// it before paying.
    /// </summary>
    private bool _isRewardSpawned;
    private Action? _giveReward;

    public bool IsRewardSpawned => _isRewardSpawned;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        HelmetBlock?.SetActive(false);
        _isRewardSpawned = false;
        DelayedCalls.AfterSeconds(ref _delayedCall, _rewardOffset, _giveReward ??= GiveReward);
    }

    protected override void OnDisabled()
    {
        if (!_isRewardSpawned)
        {
            // The pending call is stopped first, or it could still fire after the reward was given
            // here.
            DelayedCalls.Stop(ref _delayedCall);
            GiveReward();
        }
        base.OnDisabled();
    }

    // Quitting while the window waits to give its reward gives it; a window never opened gives nothing.
    protected override void OnAppQuitting()
    {
        if (IsShown && SceneObject.ActiveInHierarchy && !_isRewardSpawned)
        {
            DelayedCalls.Stop(ref _delayedCall);
            GiveReward();
        }
        base.OnAppQuitting();
    }

    /// <summary>
    /// The icon's parent object, so the whole block around the icon is shown or hidden; null when
    /// there is no icon or parent.
    /// </summary>
    private SceneObject? HelmetBlock => _helmetIcon?.Transform.Parent?.SceneObject;

    private void GiveReward()
    {
        var candidates = new List<HelmetReward>();
        foreach (var reward in _helmetRewards)
            if (!GameData.Characters.IsCollected(reward.HelmetId))
                candidates.Add(reward);
        // A drop rate of 25 wins on draws below 25, and 0 never wins. Once the player has every
        // listed character, there are no candidates and resources are given.
        if (candidates.Count > 0 && _helmetsDroprate > GameRandom.Range(0, 100))
        {
            GiveHelmet(candidates);
            return;
        }
        foreach (var reward in Rewards)
            reward.RecalculateResourceAmount();
        DisplayReward(Rewards, _rewardsSpawnRect, 0f, true);
        _isRewardSpawned = true;
    }

    /// <summary>
    /// Needs at least one candidate, as the last one is taken as the starting winner.
    /// </summary>
    private void GiveHelmet(List<HelmetReward> candidates)
    {
        var sum = 0;
        foreach (var candidate in candidates)
            sum += candidate.Droprate;
        // Weighted draw: weights 10, 30 and 60 give a sum of 100 and the spans 0-9, 10-39 and
        // 40-99, so r = 35 picks the second. If no span holds r, as when all weights are 0, the
        // last candidate stays the winner.
        var r = GameRandom.Range(0, sum);
        var running = 0;
        var winner = candidates[^1];
        foreach (var candidate in candidates)
        {
            if (running <= r && r < running + candidate.Droprate)
            {
                winner = candidate;
                break;
            }
            running += candidate.Droprate;
        }
        var character = GameSettings.CharactersList.Find(c => c.Id == winner.HelmetId);
        if (character is null)
        {
            Log.Error(UnexpectedCharacterMessage + winner.HelmetId);
            // The flag stays unset here, so disabling the window runs GiveReward again with a new
            // draw.
            return;
        }
        if (_helmetIcon is not null)
        {
            _helmetIcon.Sprite = character.PreviewSprite;
            _helmetIcon.SetNativeSize();
        }
        HelmetBlock?.SetActive(true);
        GameController.Instance.GrantCharacter(winner.HelmetId, "AdReward");
        _isRewardSpawned = true;
    }

    /// <summary>A character the window may grant, with its weight among the others.</summary>
    public sealed class HelmetReward
    {
        [Data] private string _helmetId = "";
        [Data] private int _droprate;

        public string HelmetId => _helmetId;
        public int Droprate => _droprate;
    }
}
