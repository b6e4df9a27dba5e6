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
        if (_particles is not null)
        {
            _particles.Emit(BlastParticles);
            _particles.Transform.SetParent(null, worldPositionStays: true);
            SceneObject.Destroy(_particles.SceneObject, ParticlesLifetime);
        }
        SceneObject.Destroy(SceneObject);
    }
}
