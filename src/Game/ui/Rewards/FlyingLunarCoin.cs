/*
 * Moves a coin towards TargetTransform each frame through FlightStep, on unscaled time counted
 * from its enabling. On arrival it calls OnArrived, gives haptic feedback and destroys its object.
 */
using Assets.Scripts.Services.HapticFeedback;
using Korvane.Engine;

namespace Korvane.UI;

/// <summary>A lunar coin flying to its counter: the reward icons' flight, crediting nothing.</summary>
public class FlyingLunarCoin : Behaviour
{
    [Data] private Curve _speedCurve = Curve.Line(0f, 4f, 0.6f, 40f);

    private Transform? _cachedTransform;
    private float _startTimestamp;
    private bool _arrived;

    public Action? OnArrived { get; set; }

    public Transform? TargetTransform { get; set; }

    protected override void OnCreated() => _cachedTransform = Transform;

    protected override void OnEnabled() => _startTimestamp = (float)(Runtime?.Clock.UnscaledTime ?? 0);

    protected override void OnFrame()
    {
        if (_arrived || _cachedTransform is null)
            return;
        // Move returns the distance left, or 0 without a target, which counts as arrival at once.
        // With 30 left, a step of 4 leaves 26 and the coin flies on.
        if (FlightStep.Move(_cachedTransform, TargetTransform, _speedCurve, (float)Runtime!.Clock.UnscaledTime - _startTimestamp) >= FlyingResourceReward.ArrivalDistance)
            return;
        _arrived = true;
        OnArrived?.Invoke();
        HapticFeedbackManager.ImpactLightHapticFeedback();
        Runtime.Destroy(SceneObject);
    }
}
