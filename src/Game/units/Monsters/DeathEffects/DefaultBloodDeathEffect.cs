using Korvane.Engine;

namespace Korvane.Units.Monsters.DeathEffects;

/// <summary>The thrown body leaves a blood object on its picture, sized to the monster.</summary>
public class DefaultBloodDeathEffect : DefaultDeathEffect
{
    private SceneObject? _fatalityObject;

    public override void Apply()
    {
        base.Apply();
        var template = Monster.Name.Contains("Troll", StringComparison.Ordinal) ? MonstersData.TrollFatalityObject
            : Monster.IsBig ? MonstersData.BigFatalityObject
            : MonstersData.FatalityObject;
        if (template is not null && Monster.SpriteRenderer is { } sprite)
            _fatalityObject = SceneObject.Instantiate(template, sprite.Transform);
    }

    public override void Revert()
    {
        base.Revert();
        if (_fatalityObject.IsAlive())
            SceneObject.Destroy(_fatalityObject);
        _fatalityObject = null;
    }
}
