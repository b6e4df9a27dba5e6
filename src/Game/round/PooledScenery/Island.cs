/*
 * Gives islands, Balloon among them, their pooling and a delayed start: Setup schedules
 * StartMoving, which picks the animator's state.
 */
using Korvane.Engine;

/// <summary>A pooled island; a moving one starts one of its two moving animations a moment after it is placed.</summary>
public class Island : Behaviour, IPoolableLevelObject
{
    private const float MinMovingDelay = 0.2f;
    private const float MaxMovingDelay = 0.8f;

    private DelayedCallHandle _delayedMovingCall;
    private Action? _startMoving;

    public Animator? Animator { get; private set; }

    public Component SceneComponent => this;

    protected override void OnCreated() => Animator = SceneObject.GetComponent<Animator>();

    public IPoolableObject CreateInstance() => SceneObject.Instantiate(this);

    public virtual void Setup(PoolableObjectData data)
    {
        // The random wait keeps islands placed together from moving in step; a record that is not
        // a moving IslandData schedules nothing.
        if (data is IslandData { IsMoving: true })
            DelayedCalls.AfterSeconds(ref _delayedMovingCall, GameRandom.Range(MinMovingDelay, MaxMovingDelay), _startMoving ??= StartMoving);
    }

    public virtual void ResetObject()
    {
    }

    /// <summary>
    /// The upper bound is exclusive, so State becomes 1 or 2.
    /// </summary>
    private void StartMoving() => Animator?.SetInteger("State", GameRandom.Range(1, 3));
}
