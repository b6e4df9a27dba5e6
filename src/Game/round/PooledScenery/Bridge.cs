using Korvane.Engine;

/// <summary>
/// A row of pooled parts that falls apart part by part from the first one on once the hero steps into
/// the bridge's trigger, while a round runs. Reviving the hero builds it again from fresh parts.
/// </summary>
public class Bridge : PoolableObjectsSpawner<BridgePart, PoolableObjectData>
{
    public enum State
    {
        Intact = 0,
        Collapsing = 1,
        Collapsed = 2,
    }

    [Data] private BridgePart? _bridgePart;
    [Data] private int _bridgeLength;
    [Data] private float _bridgePartFallPeriod = 0.3f;
    private State _state;
    private int _currentPartIndex;
    private float _bridgePartElapsedHangTime;
    private Action<CharacterController>? _onRevived;

    public static event Action<Bridge>? Destroyed;

    public State CurrentState => _state;

    /// <summary>The length the bridge was laid out for (its records are what counts).</summary>
    public int BridgeLength => _bridgeLength;

    public override BridgePart? Template => _bridgePart;

    public override void PlaceObjects()
    {
        _state = State.Intact;
        _currentPartIndex = 0;
        // The first part falls on the first physics step of the collapse.
        _bridgePartElapsedHangTime = _bridgePartFallPeriod;
        base.PlaceObjects();
    }

    public virtual void BridgeDestruction()
    {
        if (_state == State.Collapsed)
            return;
        for (var i = _currentPartIndex; i < Instances.Count; i++)
            Instances[i].DropDown();
        Collapse();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        CharacterController.Revived += _onRevived ??= OnRevived;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        CharacterController.Revived -= _onRevived;
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (_state == State.Intact && other.SceneObject.Layer == (int)global::Layer.Player)
            _state = State.Collapsing;
    }

    protected override void OnPhysicsStep()
    {
        if (_state != State.Collapsing || !GameController.isGameStarted)
            return;
        _bridgePartElapsedHangTime += Runtime!.Clock.FixedDeltaTime;
        if (_bridgePartElapsedHangTime < _bridgePartFallPeriod)
            return;
        if (_currentPartIndex < Instances.Count)
            Instances[_currentPartIndex].DropDown();
        if (_currentPartIndex >= Instances.Count - 1)
        {
            Collapse();
            return;
        }
        _currentPartIndex++;
        _bridgePartElapsedHangTime = 0f;
    }

    private void OnRevived(CharacterController hero) => PlaceObjects();

    private void Collapse()
    {
        _state = State.Collapsed;
        _currentPartIndex = 0;
        Destroyed?.Invoke(this);
    }

    internal static void ResetState() => Destroyed = null;
}
