using System.Numerics;
using Korvane.Engine;
using Assets.Scripts.Extentions;
using Korvane.Game;
using Korvane.Units.Followers;

/// <summary>
/// Places an object (a reward, a character) at its own position each time its block becomes active,
/// replacing the one it placed before; idle while the level pool preloads.
/// </summary>
public sealed class UnlockableSpawn : Behaviour
{
    [Data] public SceneObject? SpawnRef;
    [Data] private SceneObject[] _spawnTemplateAlt = [];
    [Data] private bool _isChild = true;
    private DelayedCallHandle _nextFrameCall;
    private Action? _placeLater;

    /// <summary>Set while the level pool briefly enables preloaded instances.</summary>
    public static bool IsPreloading { get; set; }

    public SceneObject? SpawnObject { get; private set; }

    protected override void OnEnabled()
    {
        if (IsPreloading)
            return;
        if (SpawnObject.IsAlive())
            SpawnObject!.SafeDestroy();
        SpawnObject = null;
        if (SpawnRef is not null)
        {
            Attach(Place(SpawnRef));
            return;
        }
        if (_spawnTemplateAlt.Length == 0)
            return;
        // A mortal viking needs its world fully set up first: it comes a frame later.
        if (LevelController.CurrentWorldName.Value == WorldName.Jotunheim && AnyMortalViking())
            DelayedCalls.NextFrame(ref _nextFrameCall, _placeLater ??= PlaceAlternative);
        else
            PlaceAlternative();
    }

    protected override void OnDisabled() => DelayedCalls.Stop(ref _nextFrameCall);

    private void PlaceAlternative()
    {
        if (_spawnTemplateAlt.Length > 0)
            Attach(Place(_spawnTemplateAlt[GameRandom.Range(0, _spawnTemplateAlt.Length)]));
    }

    private SceneObject Place(SceneObject template) =>
        Runtime!.Instantiate(template, Transform.Position, template.Transform.Rotation);

    private void Attach(SceneObject placed)
    {
        if (_isChild)
        {
            placed.Transform.SetParent(Transform, worldPositionStays: true);
            SpawnObject = placed;
        }
    }

    private bool AnyMortalViking()
    {
        foreach (var template in _spawnTemplateAlt)
            if (template.GetComponentInChildren<MortalVikingFollower>() is not null)
                return true;
        return false;
    }
}
