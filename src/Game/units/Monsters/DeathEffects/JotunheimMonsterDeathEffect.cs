/*
 * Hides the body, then emits ice splinters, plays a random ice-crushing sound and triggers the
 * Flash animation.
 */
using Korvane.UI;
using System.Numerics;

namespace Korvane.Units.Monsters.DeathEffects;

public class JotunheimMonsterDeathEffect : CommonDeathEffect
{
    public override void Apply()
    {
        base.Apply();
        // The splinters take a 2D point, so Z is dropped.
        Particles.EmitJotunheimMonsterIceSplinters(new Vector2(Position.X, Position.Y), 100);
        UiAudioManager.PlayRandomSound(Monster.AudioSource, UiAudioManager.IceCrushSounds);
        Animator?.SetTrigger("Flash");
    }
}
