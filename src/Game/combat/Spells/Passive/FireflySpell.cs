using Korvane.Engine;

/// <summary>Fireflies circling the hero, each starting at its own angle; they hide and show with the spell.</summary>
public sealed class FireflySpell : PassiveSpell
{
    // Its own objects are not kept over a reset yet: a kept hero is given a new one.
    public override bool IsReusable => false;

    [Data] private FireflyProjectile? _template;
    [Data] private float[] _spawnAngles = [];
    private readonly List<FireflyProjectile> _fireflies = [];

    public IReadOnlyList<FireflyProjectile> Fireflies => _fireflies;

    protected override void OnFirstFrame()
    {
        if (_template is null || Owner is null)
            return;
        foreach (var angle in _spawnAngles)
        {
            var firefly = SceneObject.Instantiate(_template.SceneObject, Owner.Transform.Position, _template.Transform.LocalRotation)
                .GetComponent<FireflyProjectile>();
            if (firefly is null)
                continue;
            _fireflies.Add(firefly);
            firefly.Setup(this, angle);
        }
    }

    protected override void OnEnabled()
    {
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
