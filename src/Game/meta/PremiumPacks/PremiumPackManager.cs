/*
 * Runs the packs through a cycle that two stored ids describe: CurrentPackId names the pack on
 * offer, NextPackId the one being waited for. OnCreated builds the sequence, then Resume picks up
 * at the stored stage. ActivatePack raises PremiumPackAvailabilityChanged with true and starts the
 * expiry; TryDeactivatePack raises it with false and passes to FindNextPack, which schedules the
 * next ActivatePack. The shop's list adds and removes cards on that event, and a card that has
 * paid its reward calls TryDeactivatePack itself.
 */
using Korvane.Engine;
using Korvane.Services.Ads;

/// <summary>
/// Offers the premium packs one at a time in a fixed order: each stays on offer for its own time, the
/// next appears a set offset after the previous one ended, and packs whose helmet the player owns are
/// skipped. The whole sequence lives in the player data, so a restart resumes the offer or the wait.
/// </summary>
public sealed class PremiumPackManager : SceneSingleton<PremiumPackManager>
{
    public const string UnexpectedActivationMessage = "Unexpected premium pack activation (previous premium pack isn't disabled yet";

    public static readonly string[] SequenceOrder = ["limited_time_offer", "starter_pack", "warrior_pack"];

    [Data] private List<PremiumPackDescription> _descriptions = [];

    private readonly List<PremiumPackDescription> _currentPremiumPacksSequence = [];
    /// <summary>
    /// Shared by the wait for the next pack and the expiry of the one on offer, since only one of
    /// them is due at a time.
    /// </summary>
    private DelayedCallHandle _timeoutDelayedCall;
    private Action<int>? _onChestAdded;
    private Action<string, string>? _onCharacterReceived;
    private Action<string?>? _onAdFinished;

    public static event Action<PremiumPackDescription, bool>? PremiumPackAvailabilityChanged;

    public static List<PremiumPackDescription> Descriptions => Instance._descriptions;

    public static PremiumPackDescription? ActivePremiumPackDescription { get; set; }

    protected override void OnCreated()
    {
        base.OnCreated();
        if (!ReferenceEquals(Instance, this))
            return;
        // The sequence must be filled before Resume, which searches it; an id without a
        // description is logged and left out.
        foreach (var id in SequenceOrder)
        {
            if (Find(id) is { } description)
                _currentPremiumPacksSequence.Add(description);
            else
                Log.Error("Unknown productId: " + id, this);
        }
        Resume();
        GameController.CharacterReceived += _onCharacterReceived ??= OnCharacterReceived;
        AdManager.AdFinished += _onAdFinished ??= OnAdFinished;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        GameController.CharacterReceived -= _onCharacterReceived;
        AdManager.AdFinished -= _onAdFinished;
        GameData.LockedChests.ChestAdded -= _onChestAdded;
        DelayedCalls.Stop(ref _timeoutDelayedCall);
    }

    /// <summary>
    /// Takes one of three ways: a current pack goes on with its stored end, a next pack waits out
    /// what is left of its offset, and with neither id the sequence starts once more than one chest
    /// has been gathered.
    /// </summary>
    private void Resume()
    {
        var currentId = GameData.PremiumPacks.CurrentPackId;
        if (!string.IsNullOrEmpty(currentId))
        {
            if (Find(currentId) is not { } current)
                return;
            // A pack on offer from outside SequenceOrder goes to the front, so that FindNextPack
            // finds it at 0 and goes on with the pack at 1; at -1 it would end the sequence.
            if (IndexInSequence(currentId) < 0)
                _currentPremiumPacksSequence.Insert(0, current);
            ActivatePack(current, setExpiration: false);
            return;
        }
        var nextId = GameData.PremiumPacks.NextPackId;
        if (string.IsNullOrEmpty(nextId))
        {
            if (GameData.LockedChests.GatheredChestsCount > 1)
                StartSequence();
            else
                GameData.LockedChests.ChestAdded += _onChestAdded ??= OnChestAdded;
            return;
        }
        if (Find(nextId) is not { } next)
        {
            Log.Error("Unknown description for pack: " + nextId, this);
            GameData.PremiumPacks.NextPackId = "";
            return;
        }
        if (IndexInSequence(nextId) < 0)
        {
            GameData.PremiumPacks.NextPackId = "";
            StartSequence();
            return;
        }
        // An appearance 90 seconds ahead waits 90 seconds; one that passed 10 minutes ago gives
        // -600, raised to 0, so the pack is due at once.
        var wait = (float)(GameData.PremiumPacks.GetData(nextId).AppearanceTime - UnbiasedTime.UtcNow).TotalSeconds;
        DelayedCalls.AfterSeconds(ref _timeoutDelayedCall, Math.Max(0f, wait), () => ActivatePack(next, setExpiration: true));
    }

    private void OnChestAdded(int _)
    {
        // The player data outlives a game that ended without tearing down its scene (a test, a restarted host).
        if (!this.IsAlive() || !ReferenceEquals(Runtime, Runtime.Current))
        {
            GameData.LockedChests.ChestAdded -= _onChestAdded;
            return;
        }
        if (GameData.LockedChests.GatheredChestsCount <= 1)
            return;
        GameData.LockedChests.ChestAdded -= _onChestAdded;
        StartSequence();
    }

    private void StartSequence()
    {
        if (_currentPremiumPacksSequence.Count == 0)
            return;
        var first = _currentPremiumPacksSequence[0];
        // Only false, written when an offer ends, rules the first pack out; null counts as still
        // to be offered.
        if (GameData.PremiumPacks.GetData(first.ProductId).IsAvailable is null or true)
            ActivatePack(first, setExpiration: true);
        else
            FindNextPack(first);
    }

    private void ActivatePack(PremiumPackDescription pack, bool setExpiration)
    {
        if (ActivePremiumPackDescription is not null)
        {
            Log.Error(UnexpectedActivationMessage, this);
            return;
        }
        var data = GameData.PremiumPacks.GetData(pack.ProductId);
        if (setExpiration)
            data.ExpirationTime = UnbiasedTime.UtcNow + pack.ExpirationTime;
        // Set before the event, so listeners already find this pack active.
        ActivePremiumPackDescription = pack;
        GameData.PremiumPacks.CurrentPackId = pack.ProductId;
        GameData.PremiumPacks.NextPackId = "";
        PremiumPackAvailabilityChanged?.Invoke(pack, true);
        // The helmet may have been received during the wait, when OnCharacterReceived had no
        // active pack to end; such an offer ends here at once and the sequence moves on.
        if (HasCollectedHelmet(pack))
        {
            TryDeactivatePack(pack);
            return;
        }
        var wait = (float)(data.ExpirationTime - UnbiasedTime.UtcNow).TotalSeconds;
        DelayedCalls.AfterSeconds(ref _timeoutDelayedCall, Math.Max(0f, wait), () => TryDeactivatePack(pack));
    }

    /// <summary>Ends the offer of the pack on offer; any other pack (or none) is ignored.</summary>
    public static void TryDeactivatePack(PremiumPackDescription? description)
    {
        // The expiry, a received helmet and a paid card can each end the same offer; the first
        // call clears the active pack, so a later one stops here.
        if (description is null || !ReferenceEquals(description, ActivePremiumPackDescription))
            return;
        var manager = Instance;
        // A pending expiry of this pack must not end whatever comes after it.
        DelayedCalls.Stop(ref manager._timeoutDelayedCall);
        ActivePremiumPackDescription = null;
        GameData.PremiumPacks.CurrentPackId = "";
        PremiumPackAvailabilityChanged?.Invoke(description, false);
        GameData.PremiumPacks.GetData(description.ProductId).IsAvailable = false;
        manager.FindNextPack(description);
    }

    /// <summary>
    /// Looks only forward from the ended pack. After limited_time_offer at 0, with the helmet of
    /// starter_pack owned, it passes over 1 and picks warrior_pack at 2.
    /// </summary>
    private void FindNextPack(PremiumPackDescription after)
    {
        var index = IndexInSequence(after.ProductId);
        if (index >= 0)
            for (var i = index + 1; i < _currentPremiumPacksSequence.Count; i++)
            {
                var next = _currentPremiumPacksSequence[i];
                if (HasCollectedHelmet(next) || GameData.PremiumPacks.GetData(next.ProductId).IsAvailable == false)
                    continue;
                GameData.PremiumPacks.NextPackId = next.ProductId;
                // The time is stored beside the running delay, so that Resume after a restart
                // waits only for the remainder.
                GameData.PremiumPacks.GetData(next.ProductId).AppearanceTime = UnbiasedTime.UtcNow + next.OffsetTime;
                DelayedCalls.AfterSeconds(ref _timeoutDelayedCall, (float)next.OffsetTime.TotalSeconds, () => ActivatePack(next, setExpiration: true));
                return;
            }
        GameData.PremiumPacks.NextPackId = "";
    }

    /// <summary>The pack on offer, else the one the sequence offers next; null once nothing more is known to come.</summary>
    public static PremiumPackDescription? UpcomingPack
    {
        get
        {
            if (ActivePremiumPackDescription is { } active)
                return active;
            if (!HasInstance)
                return null;
            var manager = Instance;
            var nextId = GameData.PremiumPacks.NextPackId;
            if (!string.IsNullOrEmpty(nextId))
                return manager.Find(nextId);
            // Not begun: the sequence starts with its first pack while that one is still to be offered.
            if (manager._currentPremiumPacksSequence.Count == 0)
                return null;
            var first = manager._currentPremiumPacksSequence[0];
            return GameData.PremiumPacks.GetData(first.ProductId).IsAvailable is null or true ? first : null;
        }
    }

    private static void OnAdFinished(string? tag)
    {
        // The tag is not looked at: any finished ad the event reports counts for the pack on
        // offer. PremiumPackView reads the count on the next frame, so the order of the two
        // handlers does not matter.
        if (ActivePremiumPackDescription is { } pack)
            GameData.PremiumPacks.GetData(pack.ProductId).WatchedAdsCount++;
    }

    private static void OnCharacterReceived(string characterId, string source)
    {
        // Asks the collection instead of comparing characterId, so the character must already be
        // marked collected when the event is raised.
        if (ActivePremiumPackDescription is { } pack && HasCollectedHelmet(pack))
            TryDeactivatePack(pack);
    }

    private static bool HasCollectedHelmet(PremiumPackDescription pack) =>
        !string.IsNullOrEmpty(pack.HelmetId) && GameData.Characters.IsCollected(pack.HelmetId);

    private PremiumPackDescription? Find(string productId)
    {
        foreach (var description in _descriptions)
            if (description.ProductId == productId)
                return description;
        return null;
    }

    private int IndexInSequence(string productId)
    {
        for (var i = 0; i < _currentPremiumPacksSequence.Count; i++)
            if (_currentPremiumPacksSequence[i].ProductId == productId)
                return i;
        return -1;
    }

    internal static void ResetState()
    {
        // Statics outlive the scene; clearing the event drops its listeners too, so they have to
        // subscribe again.
        ActivePremiumPackDescription = null;
        PremiumPackAvailabilityChanged = null;
    }
}
