/*
 * Turns a list of rewards into hidden icons that are released one reward at a time and add to a
 * label as they arrive. DisplayReward schedules the showing of the labels, then spawns icons for
 * each reward and wraps them in a SpawnedRewardHelper with its own launch delay. The helpers stay
 * in a list shared with ApplyRewards, which OnDisabled and OnAppQuitting call to pay whatever has
 * not landed yet. Each helper remembers the flight number of every icon at spawning, so it never
 * pays an icon that has since been reused.
 */
using Korvane.Engine;
using Korvane.UI.Windows.RewardWindows;

namespace Korvane.UI.Windows;

/// <summary>
/// A popup that hands out resource rewards with flying icons: each icon pays its share when it reaches
/// its label, and whatever is still on its way is paid when the window goes, so closing early loses nothing.
/// </summary>
public class RewardWindow : Window
{
    [Data] private List<ResourceLabel> _rewardLabels = [];
    [Data] private List<RewardInformation> _rewards = [];
    [Data] private float _rewardSpawnInterval;

    /// <summary>Raised after a reward's initial delay with the window's class and the rewards shown.</summary>
    public static event Action<Type, List<RewardInformation>>? RewardReceived;

    private readonly List<SpawnedRewardHelper> _spawnedRewardHelpers = [];

    public List<RewardInformation> Rewards => _rewards;

    public IReadOnlyList<ResourceLabel> RewardLabels => _rewardLabels;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // Labels stay hidden until the delayed call in DisplayReward switches them on.
        foreach (var label in _rewardLabels)
            label.SceneObject.SetActive(false);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        // Pending icons are paid before the labels are reset, and each label goes back to zero so
        // the next showing does not start from this one's total.
        ApplyRewards();
        foreach (var label in _rewardLabels)
        {
            label.Value = 0;
            label.SceneObject.SetActive(false);
        }
    }

    // The game quitting with the window open pays what it shows, as closing it would.
    protected override void OnAppQuitting() => ApplyRewards();

    private void ApplyRewards()
    {
        foreach (var helper in _spawnedRewardHelpers)
            helper.ApplyReward();
        // Emptying the list means that closing and then quitting does not go through the same
        // helpers twice.
        _spawnedRewardHelpers.Clear();
    }

    /// <summary>
    /// With clearLabels false the labels keep their present values, so amounts from successive
    /// calls add up on the same label.
    /// </summary>
    protected void DisplayReward(List<RewardInformation> rewards, RectTransform? spawnRect, float initialTimeOffset, bool clearLabels)
    {
        // This is the runtime type, so a subclass reports itself to RewardReceived and in the
        // error text.
        var type = GetType();
        DelayedCalls.Instance.AfterSeconds(initialTimeOffset, () =>
        {
            UiAudioManager.Instance.PlayKingChest();
            foreach (var label in _rewardLabels)
            {
                // The call runs after a delay, by which time a label may have been destroyed; such
                // a label is skipped and the event is still raised.
                if (!label.IsAlive())
                    continue;
                if (clearLabels)
                    label.Value = 0;
                label.SceneObject.SetActive(true);
            }
            RewardReceived?.Invoke(type, rewards);
        });

        // Launches are staggered: with an initial offset of 0.5 and an interval of 0.2, three
        // rewards launch at 0.5, 0.7 and 0.9 seconds. A reward without a label is logged and
        // skipped before the offset grows, so it leaves no gap, though RewardReceived still
        // carries it in the list.
        var offset = initialTimeOffset;
        foreach (var reward in rewards)
        {
            var label = FindLabel(reward.ResourceType);
            if (label is null)
            {
                Log.Error(MissingLabel(reward.ResourceType, type.Name));
                continue;
            }
            // The icons exist from now on but stay inactive until Launch, so closing the window
            // during the delay still finds them to pay.
            var icons = ResourceRewardEffect.Spawn(reward.ResourceType, reward.ResourceAmount, reward.ElementCapacity,
                arrived => label.Value += arrived, label.Transform);
            foreach (var icon in icons)
                icon.SceneObject.SetActive(false);
            // Built straight after spawning, because the constructor records the flight numbers
            // that mark these icons as this reward's.
            var helper = new SpawnedRewardHelper(icons);
            helper.Launch(spawnRect, offset);
            _spawnedRewardHelpers.Add(helper);
            offset += _rewardSpawnInterval;
        }
    }

    /// <summary>
    /// The first label of the type wins; a second one for the same resource would be shown but
    /// never counted up.
    /// </summary>
    private ResourceLabel? FindLabel(ResourceType type)
    {
        foreach (var label in _rewardLabels)
            if (label.ResourceType == type)
                return label;
        return null;
    }

    public static string MissingLabel(ResourceType type, string window) =>
        "Unable to find ResourceLabel for resource '" + type + "' for window '" + window + "'";

    internal static void ResetState() => RewardReceived = null;

    /// <summary>The icons of one reward: launched after a delay, paid at once when the window goes.</summary>
    public sealed class SpawnedRewardHelper
    {
        private DelayedCallHandle _delayedCall;
        private readonly List<FlyingResourceReward> _flyingResourceRewards;
        // An icon that has paid comes back as another reward's: only the flights this one spawned are its own.
        private readonly int[] _flights;

        public SpawnedRewardHelper(List<FlyingResourceReward> flyingResourceRewards)
        {
            _flyingResourceRewards = flyingResourceRewards;
            _flights = new int[flyingResourceRewards.Count];
            for (var i = 0; i < _flights.Length; i++)
                _flights[i] = flyingResourceRewards[i].Flight;
        }

        /// <summary>
        /// An icon is still this helper's only if it is alive, unpaid and on the recorded flight;
        /// one recorded at flight 3 and now on flight 4 belongs to another reward.
        /// </summary>
        private bool Holds(int i)
        {
            var icon = _flyingResourceRewards[i];
            return icon.IsAlive() && !icon.IsApplied && icon.Flight == _flights[i];
        }

        public void Launch(RectTransform? spawnRect, float appearanceDelay) =>
            DelayedCalls.AfterSeconds(ref _delayedCall, appearanceDelay, () =>
            {
                Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
                spawnRect?.GetWorldCorners(corners);
                for (var i = 0; i < _flyingResourceRewards.Count; i++)
                {
                    if (!Holds(i))
                        continue;
                    var icon = _flyingResourceRewards[i];
                    // Corners 0 and 2 are used as opposite corners: with (100, 50) and (300, 90),
                    // x falls between 100 and 300 and y between 50 and 90.
                    var x = GameRandom.Range(corners[0].X, corners[2].X);
                    var y = GameRandom.Range(corners[0].Y, corners[2].Y);
                    FlightStep.Place(icon.Transform, new System.Numerics.Vector2(x, y));
                    // Only the depth is changed here; the local x and y that Place produced are
                    // kept.
                    var p = icon.Transform.LocalPosition;
                    icon.Transform.LocalPosition = new System.Numerics.Vector3(p.X, p.Y, 1f);
                    icon.SceneObject.SetActive(true);
                }
            });

        public void ApplyReward()
        {
            // The launch is cancelled first, otherwise it could still fire after the window has
            // gone.
            DelayedCalls.Stop(ref _delayedCall);
            for (var i = 0; i < _flyingResourceRewards.Count; i++)
            {
                if (!Holds(i))
                    continue;
                var icon = _flyingResourceRewards[i];
                // The arrival callback is dropped before paying, so this payment does not count up
                // a label that is being reset.
                icon.OnArrived = null;
                icon.ApplyReward();
            }
        }
    }
}
