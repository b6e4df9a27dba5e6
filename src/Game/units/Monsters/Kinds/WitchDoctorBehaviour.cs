/*
 * Listens to the landing and death events of monsters while enabled. A landing of its owner spawns
 * a batch of random skeletons from the pool if the cooldown has passed and the tracked list is
 * below its limit. Deaths take skeletons off that list, making room for later batches.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Units.Monsters;

/// <summary>Beside a jumping monster: each landing, after a cooldown, raises skeletons around it.</summary>
public sealed class WitchDoctorBehaviour : Behaviour, IPlacesEntities
{
    [Data] private List<Monster> _skeletons = [];
    [Data] private int _maxSkeletons;
    [Data] private int _spawnCount;
    [Data] private float _spawnCooldown;

    private readonly List<Monster> _spawnedSkeletons = [];
    private float _previousSpawnTimestamp;
    private JumpingMonster? _owner;
    /// <summary>
    /// Both delegates are kept so that the very instance that was subscribed is later removed.
    /// </summary>
    private Action<JumpingMonster>? _onGrounded;
    private Action<Monster, SceneObject?, DeathType>? _onDied;

    public IReadOnlyList<Monster> SpawnedSkeletons => _spawnedSkeletons;

    // A landing raises its count while fewer than the most are up: one short of the most, plus a landing's.
    public void AddPlaced(List<(Entity Template, int Count)> into)
    {
        // The template is picked at random, so each may have to fill every place. With a limit of
        // 3 and batches of 2, that is 2 + 2 = 4 of each.
        foreach (var skeleton in _skeletons)
            IPlacesEntities.Note(into, skeleton, _maxSkeletons - 1 + _spawnCount);
    }

    protected override void OnCreated()
    {
        _owner = GetComponent<JumpingMonster>();
        if (_skeletons.Count == 0)
            Log.Warning($"{Name} has no skeletons to raise");
    }

    protected override void OnEnabled()
    {
        JumpingMonster.Grounded += _onGrounded ??= OnGrounded;
        Monster.Died += _onDied ??= OnDied;
    }

    protected override void OnDisabled()
    {
        // Deaths go unheard while disabled, so a kept list would hold dead skeletons and block new
        // batches.
        _spawnedSkeletons.Clear();
        if (_onGrounded is not null)
            JumpingMonster.Grounded -= _onGrounded;
        if (_onDied is not null)
            Monster.Died -= _onDied;
    }

    /// <summary>
    /// Hears of every monster's death; removing one that isn't on the list does nothing.
    /// </summary>
    private void OnDied(Monster monster, SceneObject? source, DeathType deathType) => _spawnedSkeletons.Remove(monster);

    private void OnGrounded(JumpingMonster monster)
    {
        // The event is raised for other jumping monsters too, so only the owner's landing counts.
        if (!ReferenceEquals(monster, _owner) || !_owner!.IsAlive || _skeletons.Count == 0)
            return;
        var now = (float)Runtime!.Clock.Time;
        // The limit is tested once for the whole batch, so a batch can carry the count past it.
        if (now - _previousSpawnTimestamp < _spawnCooldown || _spawnedSkeletons.Count >= _maxSkeletons)
            return;
        _previousSpawnTimestamp = now;
        var origin = Transform.Position;
        for (var i = 0; i < _spawnCount; i++)
        {
            var template = _skeletons[GameRandom.Range(0, _skeletons.Count)];
            // The X offset is always positive, so skeletons rise on that one side, 1.9 to 2.8
            // away.
            var offset = new Vector3(GameRandom.Range(1.9f, 2.8f), 0f, GameRandom.Range(-0.4f, -0.2f));
            _spawnedSkeletons.Add(EntitiesPool.GetInstance(template, origin + offset, Quaternion.Identity, activateInstance: true));
        }
    }
}
