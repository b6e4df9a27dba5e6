using System.Numerics;
using Korvane.Engine;
using Korvane.UI;

namespace Korvane.Units.Followers;

/// <summary>The pirate monkey: lounges under its palm and takes up saber and pistol when it moves out.</summary>
public class PirateMonkey : TeleportingFollower
{
    [Data] private SceneObject? _saber;
    [Data] private SceneObject? _pistol;
    [Data] private AudioClip? _pistolEquipSound;
    [Data] private AudioClip? _saberEquipSound;

    public override void ResetPosition() => CachedTransform.Position = new Vector3(2.714f, 1f, FollowerHome.Depth);

    public override bool IsReusable => true;

    public override void MoveOut()
    {
        base.MoveOut();
        _saber?.SetActive(true);
        _pistol?.SetActive(true);
        UiAudioManager.PlayOneShot(AudioSource, _pistolEquipSound);
        UiAudioManager.PlayOneShot(AudioSource, _saberEquipSound);
    }
}
