/*
 * Counts the bodies in contact and plays two animations from that count. A contact whose normal
 * points down starts the squeeze; the contact end that brings the count to zero schedules Expand
 * after ExpandDelay. _isSqueezing stays set from the squeeze until Expand runs, so contacts in
 * between do not restart the animation. Pooling and the Animator come from Island.
 */
using Korvane.Engine;
using Korvane.Enviroment;

/// <summary>
/// A balloon the hero bounces on: it squeezes under whatever presses on it from above and swells
/// back a moment after the last body has left it.
/// </summary>
public class Balloon : Island
{
    public const float ExpandDelay = 0.1f;
    /// <summary>
    /// Scratch list shared by all balloons: its points are of use only inside the handler that has
    /// just filled it.
    /// </summary>
    private static readonly List<ContactPoint> _contactPoints = [];

    [Data] private SpriteRenderer[] _nightSprites = [];
    private bool _isSqueezing;
    private int _objectsCount;
    private DelayedCallHandle _delayedCall;
    private Action? _expand;

    public bool IsSqueezing => _isSqueezing;

    protected override void OnEnabled() => DayNightController.AddNightBaloonsSpriteRenderers(_nightSprites);

    protected override void OnDisabled()
    {
        DayNightController.RemoveNightBaloonsSpriteRenderers(_nightSprites);
        DelayedCalls.Stop(ref _delayedCall);
    }

    protected override void OnContactBegin(Collision collision)
    {
        _objectsCount++;
        collision.GetContacts(_contactPoints);
        foreach (var point in _contactPoints)
        {
            var layer = point.Collider.SceneObject.Layer;
            // Only a downward normal counts as pressing: a side touch with normal (1, 0) is
            // skipped here, though _objectsCount has already counted its body.
            if (layer is (int)global::Layer.FX or (int)global::Layer.Chests || point.Normal.Y >= 0f)
                continue;
            if (!_isSqueezing)
            {
                _isSqueezing = true;
                Animator?.Play("Squeeze");
            }
            else if (_objectsCount <= 0)
            {
                ScheduleExpansion();
            }
        }
    }

    protected override void OnContactEnd(Collision collision)
    {
        _objectsCount--;
        if (_objectsCount <= 0)
            ScheduleExpansion();
    }

    private void ScheduleExpansion() => DelayedCalls.AfterSeconds(ref _delayedCall, ExpandDelay, _expand ??= Expand);

    private void Expand()
    {
        _isSqueezing = false;
        Animator?.Play("Expand");
    }
}
