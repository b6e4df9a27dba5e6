using Korvane.Engine;

/// <summary>Meteors from the sky: a companion rides above the hero while the thrower drops meteors at dash ends.</summary>
public sealed class ArmageddonSpell : PassiveSpell
{
    [Data] private ArmageddonCompanion? _companionTemplate;
    private ArmageddonCompanion? _companion;
    private Action? _makeCompanion;

    public ArmageddonCompanion? Companion => _companion;

    protected override void OnCreated()
    {
        base.OnCreated();
        DelayedCalls.NextFrame(_makeCompanion ??= MakeCompanion);
    }

    // Kept over a round reset: its cloud is made again as a new spell's is, the kept one taken by its copy.
    protected override void OnRenewed()
    {
        base.OnRenewed();
        DelayedCalls.NextFrame(_makeCompanion ??= MakeCompanion);
    }

    public override void ResetForRound()
    {
        if (_companion.IsAlive())
            Runtime!.DestroyForReuse(_companion!.SceneObject);
        _companion = null;
        base.ResetForRound();
    }

    protected override void OnDestroyed()
    {
        if (_companion is not null)
            SceneObject.Destroy(_companion.SceneObject);
    }

    private void MakeCompanion()
    {
        if (!this.IsAlive() || _companionTemplate is null)
            return;
        var template = _companionTemplate.Transform;
        _companion = SceneObject.Instantiate(_companionTemplate.SceneObject, Transform.Position + template.Position, template.Rotation)
            .GetComponent<ArmageddonCompanion>();
        if (_companion is not null && Owner is not null)
            _companion.TargetTransform = Owner.Transform;
    }
}
