using System.Numerics;
using Korvane.Engine;

/// <summary>A bubble of lava rising until it meets the roof, where it bursts.</summary>
public class LavaBubble : Behaviour
{
    private const int BlastParticles = 100;
    private const float ParticlesLifetime = 2f;

    [Data] private float _hoverSpeed = 1f;
    [Data] private ParticleSystem? _particles;
    private Transform? _transform;
    // Where it rises from and where its sparks sit on it, as its template has them: a burst bubble leaves
    // its sparks behind and goes off, and its block, kept for another trip, puts both back there.
    private Vector3 _start;
    private int _place;
    private Vector3 _sparksAt;
    private Quaternion _sparksRotation;
    private Vector3 _sparksScale;
    private bool _burst;

    protected override void OnCreated()
    {
        _start = Transform.LocalPosition;
        _place = Transform.SiblingIndex;
        if (_particles is not null)
            (_sparksAt, _sparksRotation, _sparksScale) = (_particles.Transform.LocalPosition, _particles.Transform.LocalRotation, _particles.Transform.LocalScale);
    }

    protected override void OnRenewed()
    {
        _burst = false;
        _transform = null;
    }

    protected override void OnFirstFrame() => _transform = Transform;

    protected override void OnFrame()
    {
        if (_transform is null)
            return;
        _transform.Position += new Vector3(0f, _hoverSpeed * Runtime!.Clock.DeltaTime, 0f);
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.SceneObject.Name == "Roof")
            Blast();
    }

    public void Blast()
    {
        if (_burst)
            return;
        _burst = true;
        if (_particles is not null)
        {
            _particles.Emit(BlastParticles);
            _particles.Transform.SetParent(null, worldPositionStays: true);
            Runtime!.RenewAtDestroyTurn(_particles.SceneObject, ParticlesLifetime);
        }
        // It leaves play as a destroyed one would, and stays off in its block.
        Runtime!.RenewAtDestroyTurn(SceneObject);
    }

    /// <summary>
    /// Puts the bubble of a block out of play back where its template has it, with its sparks: false while
    /// it or its sparks still play out their burst, or when its sparks are gone. Its place among its
    /// siblings (a burst one went last) is <see cref="PutBackInPlace"/>'s.
    /// </summary>
    internal bool PutBack()
    {
        if (_burst)
        {
            if (SceneObject.ActiveSelf || _particles is null)
                return false;
            var sparks = _particles.SceneObject;
            if (!ReferenceEquals(_particles.Transform.Parent, Transform))
            {
                if (sparks.IsDestroyed || sparks.ActiveSelf)
                    return false;
                _particles.Transform.SetParent(Transform, worldPositionStays: false);
                _particles.Transform.LocalPosition = _sparksAt;
                _particles.Transform.LocalRotation = _sparksRotation;
                _particles.Transform.LocalScale = _sparksScale;
                sparks.SetActive(true);
            }
            SceneObject.SetActive(true);
        }
        Transform.LocalPosition = _start;
        return true;
    }

    /// <summary>Where it stood among its siblings as new: put back in that order, the bubbles take their places.</summary>
    internal int Place => _place;

    internal void PutBackInPlace() => Transform.SiblingIndex = _place;

    // Its block gone, sparks left behind go too, once they have played out.
    protected override void OnDestroyed()
    {
        if (_particles is { IsDestroyed: false } sparks && !ReferenceEquals(sparks.Transform.Parent, Transform))
            SceneObject.Destroy(sparks.SceneObject, sparks.SceneObject.ActiveSelf ? ParticlesLifetime : 0f);
    }
}
