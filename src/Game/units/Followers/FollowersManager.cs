using Assets.Scripts.Extentions;
using Korvane.Engine;
using Korvane.Units.Followers;

/// <summary>
/// Keeps one live instance of every available follower kind, remade at home at every round reset,
/// and books rescues. The selection and the saved flags live in the player data.
/// </summary>
public sealed class FollowersManager : SceneSingleton<FollowersManager>
{
    [Data] private SceneObject? _franksPalmTemplate;
    [Data] private Transform? _franksPalmParentTransform;
    [Data] private SceneObject? _replacableTree;

    private SceneObject? _franksPalm;
    private readonly List<Follower> _followers = new(5);

    public IReadOnlyList<Follower> Followers => _followers;

    /// <summary>A kind stored as rescued, by a rescue block or a cage.</summary>
    public static event Action<FollowerType>? Rescued;

    /// <summary>The followers feature opens once the Princess has been saved.</summary>
    public static bool AreFollowersAvailable => GameData.Followers.GetWasFollowerSaved(FollowerType.Princess);

    /// <summary>Whether the next follower's introduction is due; places the monkey's palm once it is available.</summary>
    public static bool IsIntroTime
    {
        get
        {
            if (GameData.Followers.GetIsFollowerAvailable(FollowerType.PirateMonkey))
                Instance.PlacePalm();
            if (GameData.Followers.GetIsFollowerAvailable(FollowerType.Princess) && GameData.Followers.GetIsFollowerAvailable(FollowerType.Fay)
                && GameData.Followers.GetIsFollowerAvailable(FollowerType.Falcon) && GameData.Followers.GetIsFollowerAvailable(FollowerType.Wizard)
                && GameData.Followers.GetIsFollowerAvailable(FollowerType.Elf))
                return false;
            // Nothing to introduce without the kind's intro block.
            if (NextToIntroduce() is not { IntroBlock.IsEmpty: false })
                return false;
            var next = GameData.Common.NextIntroTime;
            return next == default || next < UnbiasedTime.UtcNow;
        }
    }

    public void ResetFollowers()
    {
        foreach (var type in GameData.Followers.FollowerTypes)
            ResetFollower(type);
    }

    /// <summary>
    /// Every live instance of the kind goes, so none outlives a reset; then a fresh one stands at home. A
    /// reusable kind's instance made from the kind's template stays, reset to a new one's state.
    /// </summary>
    public void ResetFollower(FollowerType type)
    {
        var template = GameData.Followers.GetIsFollowerAvailable(type) && FollowersData.Data.TryGetValue(type, out var data) ? data.Follower : null;
        Follower? kept = null;
        for (var i = _followers.Count - 1; i >= 0; i--)
        {
            var follower = _followers[i];
            if (ObjectExtensions.IsAlive(follower) && follower.FollowerType != type)
                continue;
            _followers.RemoveAt(i);
            if (kept is null && template is not null && ObjectExtensions.IsAlive(follower) && follower.IsReusable
                && ReferenceEquals(follower.SceneObject.Origin, template.SceneObject) && TemplateLook.Fits(follower.SceneObject, template.SceneObject))
            {
                // Out where its destruction would have taken it, so what follows plays as with a new one.
                kept = follower;
                Runtime!.Renew(follower.SceneObject);
            }
            else if (ObjectExtensions.IsAlive(follower))
                SceneObject.Destroy(follower.SceneObject);
        }
        if (!GameData.Followers.GetIsFollowerAvailable(type))
            return;
        if (template is null)
        {
            Log.Warning("No follower template for " + type.ToString() + "; it is skipped");
            return;
        }
        // The kept one comes back in where a new one would be made, and is then placed as one.
        kept?.ResetForRound();
        var instance = kept ?? SceneObject.Instantiate(template);
        instance.ResetPosition();
        // Last in the list, as a new one would be.
        _followers.Add(instance);
    }

    /// <summary>A follower freed from a cage: it is the manager's now and its kind is saved.</summary>
    public void Rescue(Follower follower)
    {
        _followers.Add(follower);
        GameData.Followers.SetWasFollowerSaved(follower.FollowerType, true);
        CopyAheadForReset(follower.FollowerType);
        Rescued.SafeInvoke(follower.FollowerType);
    }

    /// <summary>The rescue block's own captive is saved; its introduction is due at once.</summary>
    public void Saving(FollowerType type) => MarkSaved(type);

    public void Saving(int phase)
    {
        foreach (var data in FollowersData.Data.Values)
        {
            if (data.Phase != phase)
                continue;
            MarkSaved(data.FollowerType);
            return;
        }
        // The level also offers the previous phase's follower while it is still captive: that is the one freed.
        foreach (var data in FollowersData.Data.Values)
        {
            if (data.ObtainingType != FollowerObtainingType.StrictPhase || data.Phase + 1 != phase || GameData.Followers.GetIsFollowerAvailable(data.FollowerType))
                continue;
            MarkSaved(data.FollowerType);
            return;
        }
        Log.Error("Unable to find follower data for phase: " + phase.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private void MarkSaved(FollowerType type)
    {
        GameData.Followers.SetWasFollowerSaved(type, true);
        CopyAheadForReset(type);
        GameData.Common.NextIntroTime = UnbiasedTime.UtcNow;
        Rescued.SafeInvoke(type);
    }

    /// <summary>
    /// A kind saved now is made from its template at the next reset unless a kept one of it is there: its
    /// copy is made now, in a frame of play, not in the reset's.
    /// </summary>
    private void CopyAheadForReset(FollowerType type)
    {
        if (Runtime is not { } runtime || !FollowersData.Data.TryGetValue(type, out var data) || data.Follower is not { } template
            || runtime.CopiesAheadOf(template.SceneObject) > 0)
            return;
        foreach (var follower in _followers)
            if (ObjectExtensions.IsAlive(follower) && follower.FollowerType == type && follower.IsReusable && ReferenceEquals(follower.SceneObject.Origin, template.SceneObject))
                return;
        runtime.CopyAhead(template.SceneObject);
    }

    /// <summary>The first strict-phase kind not yet available, else the Princess's record.</summary>
    public static FollowerData? NextToIntroduce()
    {
        foreach (var data in FollowersData.Data.Values)
            if (data.ObtainingType == FollowerObtainingType.StrictPhase && !GameData.Followers.GetIsFollowerAvailable(data.FollowerType))
                return data;
        return FollowersData.Data.GetValueOrDefault(FollowerType.Princess);
    }

    private void PlacePalm()
    {
        if (_franksPalm.IsAlive() || _franksPalmTemplate is null)
            return;
        _franksPalm = SceneObject.Instantiate(_franksPalmTemplate, _franksPalmTemplate.Transform.Position, System.Numerics.Quaternion.Identity, _franksPalmParentTransform);
        _replacableTree?.SetActive(false);
    }
}
