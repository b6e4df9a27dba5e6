/*
 * Turns the hero's entry into the trigger into one hand-in: HandIn takes the count from
 * GameController, updates the stored record, spawns rewards, and schedules one SpawnRabbit call
 * per rabbit. The Updated event carries the reception id, the number handed in and whether the
 * hero is inside, so listeners hear of both entry and exit. The handles in _delayedCalls and the
 * list _spawnedRewards belong to this reception, which stops the calls and releases the rewards
 * when it is disabled.
 */
using System.Numerics;
using Korvane.Engine;
using Assets.Scripts.Player.Characters;
using PhysicsLayer = Layer;

namespace Korvane.Game;

/// <summary>
/// Where the hero hands in the round's rescued rabbits: each comes back out as a saved rabbit and pays
/// coins, enough in one hand-in pay a bonus, and the stored running total pays a locked chest at the
/// reception's target, after which the reception waits before it counts again.
/// </summary>
public class RabbitsReception : Behaviour
{
    public const int HeartParticlesCount = 10;

    [Data] private int _id;
    [Data] private float _rabbitsSpawnDelay = 0.5f;
    [Data] private Transform? _mainRewardSpawnPosition;
    [Data] private Transform? _bonusRewardSpawnPosition;
    [Data] private Transform? _coinsSpawnPosition;
    [Data] private Transform? _heartParticlesSpawnTransform;

    private DelayedCallHandle[] _delayedCalls = [];
    private readonly List<Entity> _spawnedRewards = [];
    private Action? _spawnRabbit;

    public static event Action<int, int, bool>? Updated;

    public IReadOnlyList<Entity> SpawnedRewards => _spawnedRewards;

    protected override void OnTriggerBegin(Collider other)
    {
        var layer = other.SceneObject.Layer;
        // The layer was read before Save changes it, and a rabbit already saved is on the FX layer
        // and does not match.
        if (layer == (int)PhysicsLayer.Kittens && other.SceneObject.GetComponent<RabbitScript>() is { } rabbit)
            rabbit.Save();
        if (layer == (int)PhysicsLayer.Player)
            HandIn();
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (other.SceneObject.Layer == (int)PhysicsLayer.Player)
            Updated?.Invoke(_id, 0, false);
    }

    protected override void OnDisabled()
    {
        StopCalls();
        foreach (var reward in _spawnedRewards)
            if (reward.IsAlive())
                EntitiesPool.ReleaseInstance(reward, suppressError: true);
        _spawnedRewards.Clear();
    }

    protected override void OnDestroyed() => StopCalls();

    private void HandIn()
    {
        // Leaving here keeps the rescued count untouched, so the rabbits can still be handed in
        // later.
        if (RabbitsData.Get(_id) is not { } data || !GameController.HasInstance)
            return;
        var controller = GameController.Instance;
        var n = controller.RescuedRabbitsCount;
        // Must come before the array is replaced, as the handles in the old one could no longer be
        // reached to stop them.
        StopCalls();
        // Grown only for a larger flock: every hand-in made the handles' array again.
        if (_delayedCalls.Length < n)
            _delayedCalls = new DelayedCallHandle[n];
        var record = GameData.EasterRabbits.GetData(_id);
        var now = UnbiasedTime.UtcNow;
        // During the wait the rabbits are not added to the running total, yet they still count for
        // the bonus and pay coins below.
        if (record.NextRewardTime < now)
        {
            record.ReceivedRabbitsCount += n;
            if (record.ReceivedRabbitsCount >= data.MaxRabbitsCount)
            {
                // The surplus is not carried over: with a target of 10, a stored 8 and 5 handed in
                // make 13, which pays one chest and leaves 0.
                record.ReceivedRabbitsCount = 0;
                record.NextRewardTime = now + data.NextRewardDelay;
                if (Korvane.LockedChests.LockedChestsDescriptions.Get(data.MainChestReward)?.Chest is { } chest)
                    SpawnReward(chest, _mainRewardSpawnPosition);
                if (_heartParticlesSpawnTransform is not null)
                    ParticlesManager.Instance.HeartParticles(_heartParticlesSpawnTransform.Position, HeartParticlesCount);
            }
        }
        if (n >= data.BonusRewardRabbitsCount && data.BonusRewards.Length > 0)
            SpawnReward(data.BonusRewards[GameRandom.Range(0, data.BonusRewards.Length)], _bonusRewardSpawnPosition);
        Updated?.Invoke(_id, n, true);
        // At the default delay of 0.5, three rabbits come out after 0, 0.5 and 1 second.
        for (var i = 0; i < n; i++)
            DelayedCalls.AfterSeconds(ref _delayedCalls[i], _rabbitsSpawnDelay * i, _spawnRabbit ??= SpawnRabbit);
        // Cleared so that walking in again does not pay for the same rabbits; the loop above used
        // the copy in n.
        controller.RescuedRabbitsCount = 0;
    }

    private void SpawnReward(Entity template, Transform? at)
    {
        var position = at?.Position ?? Transform.Position;
        _spawnedRewards.Add(EntitiesPool.GetInstance(template, position, Quaternion.Identity, activateInstance: true));
    }

    // Each rabbit is saved as it comes out, so it can never be rescued a second time.
    private void SpawnRabbit()
    {
        if (CommonCharactersParameters.Rabbit is { } template && GameController.PlayerCharacter is { } hero && hero.IsAlive())
        {
            // Taken inactive so that Save can set the flag and the layer before the rabbit can
            // touch the hero it appears on.
            var rabbit = EntitiesPool.GetInstance(template, hero.Transform.Position, Quaternion.Identity, activateInstance: false);
            rabbit.Save();
            rabbit.SceneObject.SetActive(true);
        }
        // Outside the check above, so the coins are paid even when no rabbit can be shown.
        GameController.SpawnCoins((_coinsSpawnPosition ?? Transform).Position, RabbitsData.RabbitReward, -1f, 1);
    }

    private void StopCalls()
    {
        for (var i = 0; i < _delayedCalls.Length; i++)
            DelayedCalls.Stop(ref _delayedCalls[i]);
    }

    internal static void ResetState()
    {
        Updated = null;
    }
}
