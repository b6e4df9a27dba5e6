using Korvane.UI;

/// <summary>A great blade swings round the hero; its hit handlers strike while the cast object shows.</summary>
public sealed class MagicSwordSpell : ActiveSpell
{
    private Action? _strike;

    public override SpellType SpellType => SpellType.MagicSword;

    public override void Activate()
    {
        base.Activate();
        DelayedCalls.Instance.AfterSeconds(0.1f, _strike ??= Strike);
        Finish();
    }

    private void Strike()
    {
        GameplayCamera.Shake();
        UiAudioManager.Play(AudioSource);
    }
}
