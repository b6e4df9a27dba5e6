/*
 * Keeps the target that a trailing object follows and drops it when the world becomes
 * NightBalloonsParade or Downhill. It listens from OnCreated to OnDestroyed, and nothing here
 * restores a dropped target, so other code must set TargetTransform again.
 */
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Units.Followers;

/// <summary>Something that trails a target; worlds without room for companions clear the target.</summary>
public class CompanionMovementBehaviour : Behaviour
{
    private Action<WorldName>? _onWorldChanged;

    public Transform? TargetTransform { get; set; }

    public Transform CachedTransform { get; private set; } = null!;

    protected override void OnCreated()
    {
        CachedTransform = Transform;
        LevelController.CurrentWorldName.Changed += _onWorldChanged ??= OnWorldChanged;
    }

    protected override void OnRenewed()
    {
        // Removing before adding keeps the handler registered once and moves it behind those that
        // joined since.
        LevelController.CurrentWorldName.Changed -= _onWorldChanged;
        LevelController.CurrentWorldName.Changed += _onWorldChanged;
    }

    protected override void OnDestroyed()
    {
        if (_onWorldChanged is not null)
            LevelController.CurrentWorldName.Changed -= _onWorldChanged;
    }

    private void OnWorldChanged(WorldName world)
    {
        if (world is WorldName.NightBalloonsParade or WorldName.Downhill)
            TargetTransform = null;
    }
}
