namespace Korvane.Player.Weapons;

/// <summary>
/// The pool of every projectile, keyed by template; whenever a hero is assigned every projectile in play
/// comes back, reset, and those of templates gone with the last hero are destroyed.
/// </summary>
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

    // Reset instances wait for the next round's shots: a new copy of each at every round made them again.
    private static void OnCharacterSelected(CharacterController hero) => ReleaseAll();
}
