/*
 * Moves a firefly on a circle round its spell's owner. Setup gives it the spell and a starting
 * angle, then OnFrame works out the whole position anew from the owner's, so it follows the hero
 * exactly. Without a living owner it stays where it is.
 */
using System.Numerics;
using Korvane.Engine;

/// <summary>A firefly circling clockwise round a point half a unit above the hero, hitting what it touches.</summary>
public sealed class FireflyProjectile : SpellCollisionHandler<PassiveSpell>
{
    [Data] private float _radius = 1.2f;
    [Data] private float _speed = 3f;
    [Data] private float _angle;
    private Transform? _cachedTransform;

    public float Angle => _angle;

    protected override void OnCreated()
    {
        base.OnCreated();
        _cachedTransform = Transform;
    }

    public void Setup(PassiveSpell spell, float angle)
    {
        Spell = spell;
        _angle = angle;
    }

    protected override void OnFrame()
    {
        if (Spell?.Owner is not { } owner || !owner.IsAlive())
            return;
        var centre = owner.Transform.Position;
        _cachedTransform!.Position = new Vector3(centre.X + _radius * MathF.Cos(_angle), centre.Y + 0.5f + _radius * MathF.Sin(_angle), 0f);
        // The angle is in radians: at speed 3 a full turn takes 2π / 3, about 2.1 seconds.
        _angle -= Runtime!.Clock.DeltaTime * _speed;
    }
}
