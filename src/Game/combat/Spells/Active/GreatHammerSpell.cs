/*
 * Activation schedules the drops and finishes at once, so the spell is inactive again while
 * hammers are still due. No handle is kept for the drops; the pending count bars reuse of the
 * spell over a reset until each has been made.
 */
using System.Numerics;
using Korvane.Engine;

/// <summary>A row of great hammers falls ahead of the hero, one every tenth of a second, 5 units apart.</summary>
public sealed class GreatHammerSpell : ActiveSpell
{
    public const float SpawnDelay = 0.1f;
    private static readonly Vector3 _hammerOffset = new(5f, 0f, 0f);

    [Data] private int _hammersCount = 3;
    [Data] private GreatHammer? _greatHammer;
    private Action<Vector3>? _drop;
    private int _pendingDrops;

    public override SpellType SpellType => SpellType.GreatHammer;

    public override float CastObjectDeactivationTimeout => 0f;

    public override void Activate()
    {
        base.Activate();
        if (_greatHammer is not null)
        {
            // The template's position is the offset of the first hammer from the spell; by default
            // the three fall at 0, 5 and 10 units beyond it, after 0, 0.1 and 0.2 s.
            var first = Transform.Position + _greatHammer.Transform.Position;
            for (var i = 0; i < _hammersCount; i++)
            {
                _pendingDrops++;
                DelayedCalls.Instance.AfterSeconds(i * SpawnDelay, _drop ??= Drop, first + _hammerOffset * i);
            }
        }
        Finish();
    }

    protected override int PendingThrows => _pendingDrops;

    private void Drop(Vector3 position)
    {
        // Comes before the null check so that the count returns to zero either way.
        _pendingDrops--;
        if (_greatHammer is null)
            return;
        var hammer = SceneObject.Instantiate(_greatHammer.SceneObject, position, _greatHammer.Transform.Rotation).GetComponent<GreatHammer>();
        if (hammer is not null)
            hammer.Spell = this;
    }
}
