using Korvane.Engine;

namespace Korvane.Units.Monsters.DeathEffects;

/// <summary>The thrown body leaves a blood object on its picture, sized to the monster.</summary>
public class DefaultBloodDeathEffect : DefaultDeathEffect
{
    // The blood is hidden at revert and shown again at the next death from the same template, so a
    // pooled monster's deaths make no objects.
    private SceneObject? _fatalityObject;
    private SceneObject? _fatalityTemplate;

    public override void Apply()
    {
        base.Apply();
        var template = Monster.Name.Contains("Troll", StringComparison.Ordinal) ? MonstersData.TrollFatalityObject
            : Monster.IsBig ? MonstersData.BigFatalityObject
            : MonstersData.FatalityObject;
        if (template is null || Monster.SpriteRenderer is not { } sprite)
            return;
        if (_fatalityObject is not null && _fatalityObject.IsAlive() && _fatalityTemplate == template && _fatalityObject.Transform.Parent == sprite.Transform)
        {
            var kept = _fatalityObject.Transform;
            var fresh = template.Transform;
            kept.LocalPosition = fresh.LocalPosition;
            kept.LocalRotation = fresh.LocalRotation;
            kept.LocalScale = fresh.LocalScale;
            _fatalityObject.SetActive(true);
            return;
        }
        if (_fatalityObject.IsAlive())
            SceneObject.Destroy(_fatalityObject);
        _fatalityObject = SceneObject.Instantiate(template, sprite.Transform);
        _fatalityTemplate = template;
    }

    public override void Revert()
    {
        base.Revert();
        if (_fatalityObject is not null && _fatalityObject.IsAlive())
            _fatalityObject.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_fatalityObject is not null && _fatalityObject.IsAlive())
            SceneObject.Destroy(_fatalityObject);
        _fatalityObject = null;
    }

    internal bool IsHiddenBlood(object part) => part is SceneObject o && o == _fatalityObject && !o.ActiveSelf;
}
