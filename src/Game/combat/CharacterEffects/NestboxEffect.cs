using System.Numerics;
using Assets.Scripts.HeroEffects;
using Korvane.Engine;

namespace Assets.Scripts.Player.CharacterEffects;

/// <summary>Sends a bird out of the nestbox on each of its hero's bumps.</summary>
public class NestboxEffect : Behaviour
{
    [Data] private CharacterController? _characterController;
    [Data] private NestboxBird? _nestboxBird;

    private Action<CharacterController, bool>? _onBumped;

    protected override void OnCreated()
    {
        if (_nestboxBird is null)
            Log.Error("Nextbox bird not set!", this);
        CharacterController.Bumped += _onBumped ??= OnCharacterBumped;
    }

    protected override void OnDestroyed() => CharacterController.Bumped -= _onBumped;

    private void OnCharacterBumped(CharacterController hero, bool isMonster)
    {
        // A missing template was reported once at creation; a bump then places nothing.
        if (hero != _characterController || _nestboxBird is null)
            return;
        var bird = SceneObject.Instantiate(_nestboxBird.SceneObject, Transform.Position, Quaternion.Identity).GetComponent<NestboxBird>();
        bird?.Initialize(hero);
    }
}
