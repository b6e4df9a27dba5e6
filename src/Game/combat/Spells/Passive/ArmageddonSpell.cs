using Korvane.Engine;

/// <summary>Meteors from the sky: a companion rides above the hero while the thrower drops meteors at dash ends.</summary>
public sealed class ArmageddonSpell : PassiveSpell
{
    // Its own objects are not kept over a reset yet: a kept hero is given a new one.
    public override bool IsReusable => false;

    [Data] private ArmageddonCompanion? _companionTemplate;
    private ArmageddonCompanion? _companion;
    private Action? _makeCompanion;

    public ArmageddonCompanion? Companion => _companion;

    protected override void OnCreated()
    {
        base.OnCreated();
        DelayedCalls.NextFrame(_makeCompanion ??= MakeCompanion);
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
