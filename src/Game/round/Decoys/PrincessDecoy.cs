using Korvane.Engine;

namespace Korvane.Level.Decoys;

/// <summary>A princess figure in the arena: the boss's charge knocks it away, and a reset stands it up again.</summary>
public class PrincessDecoy : BossDecoy
{
    [Data] private SpriteRenderer? _spriteRenderer;

    protected override void ProcessBossCollision()
    {
        base.ProcessBossCollision();
        if (_spriteRenderer is not null)
            _spriteRenderer.Enabled = false;
    }

    public override void ResetObject()
    {
        base.ResetObject();
        if (_spriteRenderer is not null)
            _spriteRenderer.Enabled = true;
    }
}
