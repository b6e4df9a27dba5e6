/*
 * Adds the speed to the position each frame and turns by negating it. _canSwitchDirection allows
 * one turn per touch: the turn clears it, and leaving a ground trigger sets it again.
 */
using System.Numerics;
using Korvane.Engine;

/// <summary>Drifts an island from side to side, turning once at each ground barrier it touches.</summary>
public class IslandHorizontalMover : Behaviour
{
    [Data] private Vector3 _movementSpeed;
    private Transform? _transform;
    private bool _canSwitchDirection;

    public Vector3 MovementSpeed => _movementSpeed;

    protected override void OnFirstFrame() => _transform = Transform;

    protected override void OnEnabled()
    {
        _canSwitchDirection = true;
        // Flips whatever sign the speed has now, so each enable leaves the direction to an even
        // chance.
        if (GameRandom.Range(0, 2) == 0)
            _movementSpeed = -_movementSpeed;
    }

    protected override void OnFrame()
    {
        // Still null before OnFirstFrame has run, and the island stays put until then.
        if (_transform is not null)
            _transform.Position += _movementSpeed * Runtime!.Clock.DeltaTime;
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.SceneObject.Layer != (int)global::Layer.Ground || !_canSwitchDirection)
            return;
        _movementSpeed = -_movementSpeed;
        _canSwitchDirection = false;
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (other.SceneObject.Layer == (int)global::Layer.Ground)
            _canSwitchDirection = true;
    }
}
