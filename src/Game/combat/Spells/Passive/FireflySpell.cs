using Korvane.Engine;

/// <summary>Fireflies circling the hero, each starting at its own angle; they hide and show with the spell.</summary>
public sealed class FireflySpell : PassiveSpell
{
    [Data] private FireflyProjectile? _template;
    [Data] private float[] _spawnAngles = [];
    // Kept over a round reset, they wait out of play for the next first frame to bring them back in as new ones.
    private readonly List<FireflyProjectile> _fireflies = [];

    public IReadOnlyList<FireflyProjectile> Fireflies => _fireflies;

    protected override void OnFirstFrame()
    {
        if (_template is null || Owner is null)
            return;
        // A new spell has none yet; a kept one, those it had.
        var kept = _fireflies.Count;
        for (var i = 0; i < _spawnAngles.Length; i++)
        {
            FireflyProjectile? firefly;
            if (i < kept)
                firefly = BringBack(_fireflies[i], _template);
            else if ((firefly = SceneObject.Instantiate(_template.SceneObject, Owner.Transform.Position, _template.Transform.LocalRotation)
                         .GetComponent<FireflyProjectile>()) is not null)
                _fireflies.Add(firefly);
            else
                continue;
            firefly.Setup(this, _spawnAngles[i]);
        }
        for (var i = kept - 1; i >= _spawnAngles.Length; i--)
        {
            SceneObject.Destroy(_fireflies[i].SceneObject);
            _fireflies.RemoveAt(i);
        }
    }

    // Where and as a new copy comes in: at the hero, the last of the roots, renewed hooks and first frame again.
    private FireflyProjectile BringBack(FireflyProjectile kept, FireflyProjectile template)
    {
        var o = kept.SceneObject;
        TemplateLook.Restore(o, template.SceneObject);
        o.Transform.SetPositionAndRotation(Owner!.Transform.Position, template.Transform.LocalRotation);
        o.Transform.SetAsLastSibling();
        o.SetActive(template.SceneObject.ActiveSelf);
        return kept;
    }

    public override void ResetForRound()
    {
        _fireflies.RemoveAll(static firefly => !firefly.IsAlive());
        foreach (var firefly in _fireflies)
            Runtime!.Renew(firefly.SceneObject);
        base.ResetForRound();
    }

    protected override void OnEnabled()
    {
        // Kept over a reset, it is switched on before it has an owner: its fireflies wait for its first frame.
        if (Owner is null)
            return;
        foreach (var firefly in _fireflies)
            if (firefly.IsAlive())
                firefly.SceneObject.SetActive(true);
    }

    protected override void OnDisabled()
    {
        foreach (var firefly in _fireflies)
            if (firefly.IsAlive())
                firefly.SceneObject.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        foreach (var firefly in _fireflies)
            SceneObject.Destroy(firefly.SceneObject);
        _fireflies.Clear();
    }
}
