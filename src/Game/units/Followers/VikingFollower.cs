using System.Numerics;
using Korvane.Engine;
using Korvane.UI;

namespace Korvane.Units.Followers;

/// <summary>
/// The viking leader: runs with the hero and brings two companions of its own, made and removed with
/// it. Only the leader is in the manager's list; a reset keeps the pair with a kept leader, as new ones.
/// </summary>
public class VikingFollower : TeleportingFollower
{
    private static readonly Vector3 FirstOffset = new(0.5f, 1f, 0.01f);
    private static readonly Vector3 SecondOffset = new(-0.5f, 0.5f, 0.01f);

    [Data] private DashingFollowerBehaviour? _dashingFollowerBehaviour;
    [Data] private VikingFollower? _viking2Template;
    [Data] private VikingFollower? _viking3Template;

    private VikingFollower? _viking1;
    private VikingFollower? _viking2;
    private Action? _onJumping;
    private Action? _onBumped;
    // Set by a reset that kept the pair, for the placing that follows it.
    private bool _companionsKept;

    public VikingFollower? Companion1 => _viking1;
    public VikingFollower? Companion2 => _viking2;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (_viking2Template is not null && _viking3Template is not null && _viking1 is null)
            SpawnCompanions();
        if (_dashingFollowerBehaviour is not null)
        {
            _dashingFollowerBehaviour.Jumping += _onJumping ??= OnJumping;
            _dashingFollowerBehaviour.Bumped += _onBumped ??= OnBumped;
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        DestroyCompanions();
        if (_dashingFollowerBehaviour is not null)
        {
            _dashingFollowerBehaviour.Jumping -= _onJumping;
            _dashingFollowerBehaviour.Bumped -= _onBumped;
        }
    }

    public override bool IsReusable => true;

    /// <summary>
    /// The leader and its pair as new ones: the pair goes out of play with it, as the leader's destruction
    /// would take it, and comes back in after it, where a new leader's pair would be made. A pair missing a
    /// part is made again.
    /// </summary>
    public override void ResetForRound()
    {
        base.ResetForRound();
        _companionsKept = IsKept(_viking1, _viking2Template) && IsKept(_viking2, _viking3Template);
        if (!_companionsKept)
            return;
        foreach (var companion in (ReadOnlySpan<VikingFollower>)[_viking1!, _viking2!])
        {
            Runtime!.Renew(companion.SceneObject);
            companion.ResetForRound();
        }
    }

    private static bool IsKept(VikingFollower? companion, VikingFollower? template) =>
        ObjectExtensions.IsAlive(companion) && template is not null && ReferenceEquals(companion!.SceneObject.Origin, template.SceneObject)
        && TemplateLook.Fits(companion.SceneObject, template.SceneObject);

    public override void ResetPosition()
    {
        CachedTransform.Position = new Vector3(4f, -3f, FollowerHome.Depth);
        if (_viking2Template is null)
            return;
        if (_companionsKept)
        {
            _companionsKept = false;
            var at = CachedTransform.Position;
            _viking1!.Transform.Position = at + FirstOffset;
            _viking2!.Transform.Position = at + SecondOffset;
            return;
        }
        DestroyCompanions();
        SpawnCompanions();
    }

    public override void MoveOut()
    {
        base.MoveOut();
        if (ObjectExtensions.IsAlive(_viking1) && ObjectExtensions.IsAlive(_viking2))
        {
            _viking1!.MoveOut();
            _viking2!.MoveOut();
        }
    }

    private void SpawnCompanions()
    {
        if (_viking2Template is null || _viking3Template is null)
            return;
        var at = CachedTransform.Position;
        _viking1 = SceneObject.Instantiate(_viking2Template.SceneObject, at + FirstOffset, Quaternion.Identity).GetComponent<VikingFollower>();
        _viking2 = SceneObject.Instantiate(_viking3Template.SceneObject, at + SecondOffset, Quaternion.Identity).GetComponent<VikingFollower>();
    }

    private void DestroyCompanions()
    {
        if (_viking1 is null)
            return;
        SceneObject.Destroy(_viking1.SceneObject);
        if (_viking2 is not null)
            SceneObject.Destroy(_viking2.SceneObject);
        _viking1 = null;
        _viking2 = null;
    }

    private void OnJumping() => UiAudioManager.PlayRandomSound(AudioSource, UiAudioManager.HeroJumpSounds);

    private void OnBumped() => UiAudioManager.PlayRandomSound(AudioSource, UiAudioManager.HeroFightSounds);
}
