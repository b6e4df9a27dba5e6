/*
 * Checks the distance to the owner in each frame: beyond the limit, a follower that is following
 * is moved by Teleportation, which subclasses may replace, and one that is not is switched off.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Units.Followers;

/// <summary>A follower that flashes back beside its hero whenever it falls too far behind.</summary>
public class TeleportingFollower : Follower
{
    public const string FlashTrigger = "Flash";

    [Data] private float _maxDistance = 14f;
    [Data] private ParticleSystem? _whiteParticles;

    public event Action<TeleportingFollower>? Teleported;

    public Animator? Animator { get; private set; }

    public float MaxDistance => _maxDistance;

    protected override void OnCreated()
    {
        base.OnCreated();
        Animator = GetComponent<Animator>();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (!ObjectExtensions.IsAlive(Owner))
        {
            Log.Error("Owner is not set for follower!");
            return;
        }
        // The limit itself is still in range: with 14, a distance of 14 does nothing and 14.1
        // acts.
        if (Vector3.Distance(CachedTransform.Position, Owner!.Transform.Position) <= _maxDistance)
            return;
        if (IsFollowing)
            Teleportation();
        else
            SceneObject.SetActive(false);
    }

    public virtual void Teleportation()
    {
        var owner = Owner!.Transform.Position;
        // The follower lands 3 units above the owner but keeps its own Z, and so its depth in the
        // scene.
        CachedTransform.Position = new Vector3(owner.X, owner.Y + 3f, CachedTransform.Position.Z);
        Animator?.SetTrigger(FlashTrigger);
        _whiteParticles?.Play();
        Teleported?.Invoke(this);
    }
}
