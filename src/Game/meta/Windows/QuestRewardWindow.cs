using Assets.Scripts.Extentions;
using Korvane.Engine;
using Korvane.Services.Ads;
using Korvane.UI.Components;

namespace Korvane.UI.Windows;

/// <summary>
/// The reward of a finished quest: two chests, one to open; the other opens too after a video. Until
/// the quests tutorial is done the first chest gives the tutorial rewards and the second is not offered.
/// </summary>
public class QuestRewardWindow : RewardWindow
{
    public const string ChestOpeningState = "ChestOpening";
    public const string AdTag = "DoubleQuestReward";

    [Data] private List<RewardInformation> _tutorialRewards = [];
    [Data] private float _rewardsSpawnDelay;
    [Data] private ChoiceData _left = new();
    [Data] private ChoiceData _right = new();

    private ChoiceData? _nextChoiceData;
    // Read when the window opens: a tutorial step on the same chest press may end the quests tutorial
    // before this window's handler runs, and the tutorial chest must still pay the tutorial rewards.
    private bool _paysTutorialRewards;
    private Action<ButtonComponent>? _onChestClick;
    private Action? _onSecondChest;

    /// <summary>Runs once, when the first chest is opened.</summary>
    public Action? OnRewardReceived { get; set; }

    public ChoiceData Left => _left;

    public ChoiceData Right => _right;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        _paysTutorialRewards = !GameData.Tutorial.IsQuestsTutorialComplete;
        foreach (var choice in Choices())
        {
            choice.Button?.Show();
            choice.AdButton?.Hide(true, null);
        }
        _left.Root?.SetActive(true);
        _right.Root?.SetActive(AdManager.IsRewardedVideoAdReady && !_paysTutorialRewards);
        _onChestClick ??= OnChestClick;
        _onSecondChest ??= OnSecondChest;
        foreach (var choice in Choices())
        {
            ButtonComponent.Subscribe(choice.Button, _onChestClick);
            if (choice.AdButton is { } ad)
            {
                ad.AdTag = AdTag;
                ad.OnAdFinished = _onSecondChest;
            }
        }
        _nextChoiceData = null;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        foreach (var choice in Choices())
            ButtonComponent.Unsubscribe(choice.Button, _onChestClick);
    }

    private ChoiceData[] Choices() => [_left, _right];

    private void OnChestClick(ButtonComponent button)
    {
        var rewards = _paysTutorialRewards ? _tutorialRewards : Rewards;
        foreach (var reward in rewards)
            reward.RecalculateResourceAmount();
        var clicked = ReferenceEquals(button, _left.Button) ? _left : _right;
        var other = ReferenceEquals(clicked, _left) ? _right : _left;
        clicked.ChestAnimator?.PlayState(ChestOpeningState);
        foreach (var choice in Choices())
            choice.Button?.Hide(true, null);
        other.AdButton?.Show();
        _nextChoiceData = other;
        DisplayReward(rewards, clicked.SpawnRect, _rewardsSpawnDelay, true);
        var received = OnRewardReceived;
        OnRewardReceived = null;
        received?.Invoke();
    }

    private void OnSecondChest()
    {
        if (_nextChoiceData is not { } next)
            return;
        next.ChestAnimator?.PlayState(ChestOpeningState);
        foreach (var reward in Rewards)
            reward.RecalculateResourceAmount();
        DisplayReward(Rewards, next.SpawnRect, _rewardsSpawnDelay, false);
    }

    /// <summary>One of the two chests: its object, where its icons appear, its buttons and its animator.</summary>
    public sealed class ChoiceData
    {
        [Data] private SceneObject? _root;
        [Data] private RectTransform? _spawnRect;
        [Data] private ButtonComponent? _button;
        [Data] private AdButtonComponent? _adButton;
        [Data] private Animator? _chestAnimator;

        public SceneObject? Root => _root;
        public RectTransform? SpawnRect => _spawnRect;
        public ButtonComponent? Button => _button;
        public AdButtonComponent? AdButton => _adButton;
        public Animator? ChestAnimator => _chestAnimator;
    }
}
