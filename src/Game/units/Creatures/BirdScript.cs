using System.Numerics;
using Korvane.Engine;
using Layers = Layer;

/// <summary>A bird that takes flight when the hero passes and is back home ten seconds later.</summary>
public sealed class BirdScript : Behaviour
{
    private const float FlightTime = 10f;
    private const float FlightRise = 10f;

    public bool isTriggered;
    [Data] public SceneObject? Parent;
    [Data] private float _direction;
    private float _flightTime;
    private Vector3 _startPos;
    private Vector3 _curPos;
    private Vector3 _directionVector;

    public Vector3 FlightPoint => _curPos;

    protected override void OnFirstFrame()
    {
        _startPos = Transform.Position;
        _curPos = _startPos;
        _directionVector = new Vector3(_direction, FlightRise, 0f);
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Layer != (int)Layers.Player || isTriggered)
            return;
        isTriggered = true;
        _direction = GameRandom.Range(-10, 10);
        // The drawn direction decides the way it flies off, so no two take-offs look alike.
        _directionVector = new Vector3(_direction, FlightRise, 0f);
        GetComponent<Animator>()?.SetBool("Flying", true);
    }

    protected override void OnFrame()
    {
        if (!isTriggered)
            return;
        var dt = Runtime!.Clock.DeltaTime;
        _curPos += _directionVector * dt;
        _flightTime += dt;
        if (_flightTime > FlightTime)
        {
            _curPos = Parent?.Transform.Position ?? _startPos;
            isTriggered = false;
            _flightTime = 0f;
            GetComponent<Animator>()?.SetBool("Flying", false);
        }
        Transform.Position = _curPos;
    }
}
