using System.Numerics;
using Korvane.Engine;

namespace Korvane.Player.Weapons;

/// <summary>
/// The shock wave of a hammer blow: pushed forward once, it rolls and strikes for its move time, then
/// stops (no collider) and is gone at the end of its life.
/// </summary>
public sealed class HammerWave : Behaviour
{
    [Data] public float Force;
    public Hammer? Hammer;
    private float _lifeTimer;
    [Data] private float _lifeTime;
    [Data] private float _movetime;
    private bool _isStoped;

    protected override void OnFirstFrame() => GetComponent<Body>()?.AddForce(new Vector2(Force, 0f));

    protected override void OnFrame()
    {
        _lifeTimer += Runtime!.Clock.DeltaTime;
        if (_lifeTimer > _movetime && !_isStoped)
        {
            if (GetComponent<Body>() is { } body)
                body.Velocity = Vector2.Zero;
            if (GetComponent<BoxCollider>() is { } box)
                box.Enabled = false;
            _isStoped = true;
        }
        if (_lifeTimer > _lifeTime)
            SceneObject.Destroy(SceneObject);
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (MeleeContact.MonsterOf(other) is { } monster)
            Hammer?.Attack(monster);
        else
            MeleeContact.TriggerTnt(other);
    }
}
