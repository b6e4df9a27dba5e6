/*
 * Reacts to the hero's trigger contact by showing the hole at the hero's height, moving the
 * particles there, emitting debris and playing the wall's sound. Without a hole object, only the
 * particles move to that height. Disabling hides the hole again, so the wall is whole when next
 * enabled.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.UI;
using PhysicsLayer = Layer;

/// <summary>A wall the hero breaks through: a hole opens at the hero's height and debris flies.</summary>
public class BuildingWallCollider : Behaviour
{
    private const float MaxHoleHeight = 0.84f;
    private const int DebrisParticles = 50;

    [Data] private ParticleSystem? _particles;
    [Data] private SceneObject? _wallHole;

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.SceneObject.Layer == (int)PhysicsLayer.Player)
            CollDetection(other.Transform.Position.Y);
    }

    private void CollDetection(float heroY)
    {
        var particlesTransform = _particles?.Transform;
        if (_wallHole is not null)
        {
            var hole = _wallHole.Transform;
            _wallHole.SetActive(true);
            hole.Position = new Vector3(hole.Position.X, heroY, hole.Position.Z);
            if (particlesTransform is not null)
                particlesTransform.Position = hole.Position;
            // The limit is in the parent's space, so it is checked after the world position is
            // set: a local Y of 1.3 becomes 0.84. The particles take the same local values, which
            // match the hole only under the same parent.
            if (hole.LocalPosition.Y > MaxHoleHeight)
            {
                var local = new Vector3(hole.LocalPosition.X, MaxHoleHeight, hole.LocalPosition.Z);
                hole.LocalPosition = local;
                if (particlesTransform is not null)
                    particlesTransform.LocalPosition = local;
            }
        }
        else if (particlesTransform is not null)
        {
            particlesTransform.Position = new Vector3(particlesTransform.Position.X, heroY, particlesTransform.Position.Z);
        }
        _particles?.Emit(DebrisParticles);
        UiAudioManager.Play(SceneObject.GetComponent<AudioSource>());
    }

    protected override void OnDisabled() => _wallHole?.SetActive(false);
}
