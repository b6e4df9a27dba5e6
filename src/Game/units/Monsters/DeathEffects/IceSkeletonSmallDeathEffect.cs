/*
 * Hides the body, then emits small ice splinters, triggers the Flash animation and plays a random
 * ice-crushing sound through the monster's own audio source.
 */
using Korvane.UI;

namespace Korvane.Units.Monsters.DeathEffects;

public class IceSkeletonSmallDeathEffect : CommonDeathEffect
{
    public override void Apply()
    {
        base.Apply();
        Particles.SmallIceSkeletonSplinters(Position, 60);
        Animator?.SetTrigger("Flash");
        UiAudioManager.PlayRandomSound(Monster.AudioSource, UiAudioManager.IceCrushSounds);
    }
}
