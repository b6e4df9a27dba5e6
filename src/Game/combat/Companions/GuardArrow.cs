using System.Numerics;
using Korvane.Engine;

/// <summary>An arrow of the tower guard, shot forward in an arc; what it hits is up to its layer.</summary>
public class GuardArrow : Behaviour
{
    [Data] public float VertForce = 150f;
    [Data] public float LifeTime = 1.5f;

    public float LifeTimer;

    private Vector3 _startPos;
    private Body? _rigidbody;

    public Vector3 StartPos => _startPos;

    protected override void OnFirstFrame()
    {
        _startPos = Transform.Position;
        _rigidbody = SceneObject.GetComponent<Body>();
        _rigidbody?.AddForce(new Vector2(GameRandom.Range(VertForce, 3f * VertForce), GameRandom.Range(VertForce, 1.5f * VertForce)));
    }

    protected override void OnPhysicsStep()
    {
        LifeTimer += Runtime!.Clock.FixedDeltaTime;
        if (LifeTimer > LifeTime)
            SceneObject.Destroy(SceneObject);
    }
}
