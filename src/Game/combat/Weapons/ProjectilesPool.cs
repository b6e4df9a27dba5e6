namespace Korvane.Player.Weapons;

/// <summary>The pool of every projectile, keyed by template; emptied whenever a new hero is assigned.</summary>
public sealed class ProjectilesPool : ObjectsPool<ProjectilesPool, PooledObjectData>
{
    private Action<CharacterController>? _onCharacterSelected;

    protected override void OnCreated()
    {
        base.OnCreated();
        GameController.CharacterSelected += _onCharacterSelected ??= OnCharacterSelected;
    }

    protected override void OnDestroyed()
    {
        if (_onCharacterSelected is not null)
            GameController.CharacterSelected -= _onCharacterSelected;
        base.OnDestroyed();
    }

    public static T GetInstance<T>(T template, bool activateInstance) where T : class =>
        GetObjectsPoolInstance(template, activateInstance);

    public static void ReleaseInstance(IPoolableObject instance) => ReleaseObjectsPoolInstance(instance, suppressError: true);

    private static void OnCharacterSelected(CharacterController hero) => Clear();
}
