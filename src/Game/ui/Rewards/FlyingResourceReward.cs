using System.Numerics;
using Assets.Scripts.Services.HapticFeedback;
using Korvane.Engine;

namespace Korvane.UI;

/// <summary>
/// One flying reward icon: it speeds towards its destination in real time (so it flies on while the game
/// is paused) and adds its share to the balance when it gets there, once. Kept when it has paid, for the
/// next icon of its template, which comes in as a new one: <see cref="Flight"/> tells a holder of the old one apart.
/// </summary>
public class FlyingResourceReward : Behaviour
{
    public const float ArrivalDistance = 25f;

    // Seconds of real time since the icon set off -> distance per frame.
    [Data] private Curve _speedCurve = Curve.Line(0f, 4f, 0.6f, 40f);
    [Data] private ResourceType _resourceType;

    private Transform? _targetTransform;
    private Transform? _cachedTransform;
    private int _carriedResourceAmount;
    private float _startTimestamp;

    public Action<int>? OnArrived { get; set; }

    public ResourceType ResourceType => _resourceType;

    public int CarriedResourceAmount => _carriedResourceAmount;

    public bool IsApplied { get; private set; }

    /// <summary>Set for a reward credited before its icons set off: the icon then only shows it arriving.</summary>
    public bool IsPaid { get; set; }

    /// <summary>Which of the icons this object has been: one more each time it comes back as a new one.</summary>
    public int Flight { get; private set; }

    /// <summary>Raised when an icon pays, by arrival or early.</summary>
    internal static event Action<FlyingResourceReward>? Applied;

    protected override void OnCreated() => _cachedTransform = Transform;

    protected override void OnRenewed()
    {
        Flight++;
        _targetTransform = null;
        _carriedResourceAmount = 0;
        _startTimestamp = 0f;
        OnArrived = null;
        IsApplied = false;
        IsPaid = false;
    }

    protected override void OnEnabled() => _startTimestamp = (float)(Runtime?.Clock.UnscaledTime ?? 0);

    public void Setup(Transform? target, int carriedResourceAmount)
    {
        _targetTransform = target;
        _carriedResourceAmount = carriedResourceAmount;
    }

    protected override void OnFrame()
    {
        if (IsApplied || _cachedTransform is null)
            return;
        var remaining = FlightStep.Move(_cachedTransform, _targetTransform, _speedCurve, (float)Runtime!.Clock.UnscaledTime - _startTimestamp);
        if (remaining >= ArrivalDistance)
            return;
        OnArrived?.Invoke(_carriedResourceAmount);
        ApplyReward();
    }

    /// <summary>Pays the icon's share now; an icon pays exactly once.</summary>
    public void ApplyReward()
    {
        if (IsApplied)
            return;
        IsApplied = true;
        if (!IsPaid)
            GameData.Resources.Add(new Money(_carriedResourceAmount, _resourceType));
        HapticFeedbackManager.ImpactLightHapticFeedback();
        Applied?.Invoke(this);
        if (this.IsAlive())
            Runtime?.DestroyForReuse(SceneObject);
    }

    // Whatever takes the icon away before it arrives (the game quitting, a scene unload) still pays it.
    protected override void OnAppQuitting() => ApplyReward();

    protected override void OnDestroyed() => ApplyReward();

    internal static void ResetState() => Applied = null;
}

/// <summary>The flight shared by the reward icons: along the line to the target, at most the curve's distance a frame.</summary>
internal static class FlightStep
{
    /// <summary>Moves the icon and answers the distance still left.</summary>
    public static float Move(Transform icon, Transform? target, Curve speed, float seconds)
    {
        if (target is null)
            return 0f;
        var from = icon.Position;
        var to = target.Position;
        var d = new Vector2(to.X - from.X, to.Y - from.Y);
        var length = d.Length();
        if (length > 0f)
        {
            var step = MathF.Min(length, speed.Evaluate(seconds));
            var moved = new Vector2(from.X, from.Y) + d / length * step;
            Place(icon, moved);
            length -= step;
        }
        return length;
    }

    public static void Place(Transform icon, Vector2 screen)
    {
        if (icon.SceneObject.GetComponent<RectTransform>() is { } rect)
            rect.SetScreenPosition(screen);
        else
            icon.Position = new Vector3(screen, icon.Position.Z);
    }
}
