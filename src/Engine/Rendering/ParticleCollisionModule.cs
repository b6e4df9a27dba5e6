namespace Korvane.Engine;

/// <summary>Particles that meet colliders of the named layers bounce off them, and the hits are kept for the frame.</summary>
[FilledInPlace]
public sealed class ParticleCollisionModule
{
    [Data] public bool Enabled;
    [Data] public List<int> CollidesWith = [];
    [Data] public float Bounce = 0.4f;

    private int _mask = -1;
    private int _maskCount = -1;

    internal int Mask
    {
        get
        {
            if (_maskCount != CollidesWith.Count)
            {
                _mask = 0;
                foreach (var layer in CollidesWith)
                    _mask |= 1 << layer;
                _maskCount = CollidesWith.Count;
            }
            return _mask;
        }
    }
}
