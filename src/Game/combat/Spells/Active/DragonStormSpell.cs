/*
 * Activation only schedules the pairs and then finishes at once, so the spell counts as inactive
 * while its dragons are still to come. The scheduled launches keep no handle that could stop them;
 * the count of pending pairs tells the base class not to reuse the spell over a reset until they
 * have been made.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.UI;

/// <summary>Pairs of magic dragons fly out ahead of the hero, one pair after another, on mirrored curves.</summary>
public sealed class DragonStormSpell : ActiveSpell
{
    [Data] private int _dragonsCount = 3;
    [Data] private MagicDragon? _magicDragon;
    [Data] private Vector3 _levelOffset = new(1.5f, 0f, 0f);
    [Data] private float _levelDelay = 0.2f;
    private Vector3 _topMagicDragonOffset;
    private Vector3 _bottomMagicDragonOffset;
    private Action<Vector3>? _launchPair;
    private int _pendingPairs;

    public override SpellType SpellType => SpellType.DragonStorm;

    public override float CastObjectDeactivationTimeout => 0f;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (_magicDragon is null)
            return;
        _topMagicDragonOffset = _magicDragon.Transform.Position;
        // The template's own position serves as the offset from the anchor, mirrored in Y for the
        // lower dragon: a height of 2 gives one at 2 and one at -2.
        _bottomMagicDragonOffset = _topMagicDragonOffset with { Y = -_topMagicDragonOffset.Y };
    }

    public override void Activate()
    {
        base.Activate();
        var origin = Transform.Position;
        for (var i = 0; i < _dragonsCount; i++)
        {
            _pendingPairs++;
            // Anchors are fixed at activation, whatever the hero does next: by default 0, 1.5 and
            // 3 units ahead after 0, 0.2 and 0.4 s.
            DelayedCalls.Instance.AfterSeconds(_levelDelay * i, _launchPair ??= LaunchPair, origin + _levelOffset * i);
        }
        Finish();
    }

    protected override int PendingThrows => _pendingPairs;

    private void LaunchPair(Vector3 anchor)
    {
        // Counted down before the early return, or the spell would stay unfit for reuse.
        _pendingPairs--;
        if (_magicDragon is null)
            return;
        Launch(anchor + _topMagicDragonOffset, -1f);
        Launch(anchor + _bottomMagicDragonOffset, 1f);
        UiAudioManager.Instance.PlayDragonSound();
    }

    private void Launch(Vector3 position, float curveCoefficient) => MagicDragon.Launch(_magicDragon!, position, this, curveCoefficient);
}
