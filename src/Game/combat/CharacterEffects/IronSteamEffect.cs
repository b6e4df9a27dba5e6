/*
 * Drives a particle system's emission rate from the combo points. A points change can only lift
 * the rate, and OnFrame lets it sink back to the minimum, so the rate itself is the only state
 * between the two.
 */
using Korvane.Engine;
using Korvane.UI;

namespace Assets.Scripts.Player.CharacterEffects;

/// <summary>Steam that puffs harder with the kill combo and calms down by a third per second.</summary>
public class IronSteamEffect : Behaviour
{
    [Data] private ParticleSystem? _particleSystem;
    [Data] private float _maxEmissionRate = 30f;
    [Data] private float _minEmissionRate = 4f;

    private EmissionModule? _emission;
    private Observable<int>? _points;
    private Action<int>? _onPointsChanged;

    public float EmissionRate => _emission?.RateOverTime ?? 0f;

    protected override void OnCreated()
    {
        _emission = _particleSystem?.Emission;
        _points = ComboComponent.Points;
        _points.Changed += _onPointsChanged ??= ComboPointsOnChanged;
    }

    protected override void OnDestroyed()
    {
        // Unhooks from the observable stored in OnCreated; it is null if that never ran.
        if (_points is not null)
            _points.Changed -= _onPointsChanged;
    }

    private void ComboPointsOnChanged(int points)
    {
        // With the defaults, 10 points ask for 14 and 40 points are capped at 30; a lower result
        // leaves the present rate alone.
        if (_emission is not null)
            _emission.RateOverTime = MathF.Max(_emission.RateOverTime, MathF.Min(_minEmissionRate + points, _maxEmissionRate));
    }

    protected override void OnFrame()
    {
        // The rate loses one unit in three seconds, so falling from 30 to 4 takes 78 seconds.
        if (_emission is not null)
            _emission.RateOverTime = MathF.Max(_minEmissionRate, _emission.RateOverTime - Runtime!.Clock.DeltaTime / 3f);
    }
}
