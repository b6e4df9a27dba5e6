using Korvane.UI;
using Assets.Scripts.Services.HapticFeedback;

namespace Korvane.Units.Monsters.DeathEffects;

/// <summary>An overkill: the body bursts into blood cubes on the spot.</summary>
public class BloodbathDeathEffect : KinematicalCommonDeathEffect
{
    public override void Apply()
    {
        base.Apply();
        HapticFeedbackManager.ImpactHeavyHapticFeedback();
        UiAudioManager.Instance.BloodBlow();
        Particles.BloodCubes(15);
        if (Monster.IsBig)
            Particles.BigBloodCubes(10);
    }
}
