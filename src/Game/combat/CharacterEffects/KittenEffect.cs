using System.Numerics;
using Korvane.Engine;
using Korvane.Level.Chests;

namespace Assets.Scripts.Player.CharacterEffects;

/// <summary>Three kittens jump out of every weapon chest its hero opens.</summary>
public class KittenEffect : Behaviour
{
    private const int KittensPerChest = 3;
    private const float Scatter = 0.7f;

    [Data] private CharacterController? _characterController;
    [Data] private KittenScript? _kitten;

    private Action<WeaponChest, CharacterController, WeaponType>? _onChestOpened;

    protected override void OnCreated() => WeaponChest.Opened += _onChestOpened ??= WeaponChestOnOpened;

    protected override void OnDestroyed() => WeaponChest.Opened -= _onChestOpened;

    private void WeaponChestOnOpened(WeaponChest chest, CharacterController hero, WeaponType weaponType)
    {
        if (hero != _characterController || _kitten is null)
            return;
        var at = chest.Transform.Position;
        for (var i = 0; i < KittensPerChest; i++)
        {
            var position = new Vector3(at.X + GameRandom.Range(-Scatter, Scatter), at.Y + GameRandom.Range(-Scatter, Scatter), at.Z);
            // The kitten template has no binding of its own that starts it, so it leaps off here.
            SceneObject.Instantiate(_kitten.SceneObject, position, Quaternion.Identity).GetComponent<KittenScript>()?.Teleporting();
        }
    }
}
