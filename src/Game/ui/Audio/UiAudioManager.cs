/*
 * Funnels the named Play methods through PlayOwn into the static PlayOneShot, which checks the
 * sounds setting; other objects pass sources of their own to the static methods.
 * PlayCollectCurrency takes a longer path: during a round it lowers the volume of the shared
 * source, plays, and schedules Restore. The source is found or added in OnCreated, and the static
 * lists are read through Instance, so both need the manager to have been created.
 */
using Assets.Scripts.Extentions;
using Korvane.Engine;

namespace Korvane.UI;

/// <summary>
/// The interface's sounds on one source of its own, and the shared clip lists that heroes and world
/// objects play on their own sources. Silent while the player has sounds off. During a round the coin
/// sound plays at 0.4 of the volume until a second passes without a coin.
/// </summary>
public sealed class UiAudioManager : SceneSingleton<UiAudioManager>
{
    public const float ReducedVolumeFactor = 0.4f;
    public const float RestoreVolumeDelay = 1f;

    [Data] private AudioClip? _kingChestOpenSound;
    [Data] private AudioClip? _newScreenAppearSound;
    [Data] private AudioClip? _buttonClick;
    [Data] private AudioClip? _purchaseWindow1;
    [Data] private AudioClip? _purchaseWindow2;
    [Data] private AudioClip? _windowDisappear;
    [Data] private AudioClip? _windowAppear;
    [Data] private AudioClip? _collectCurrency;
    [Data] private AudioClip? _collectShopCurrency;
    [Data] private AudioClip? _openChestSound;
    [Data] private AudioClip? _newHelmSound;
    [Data] private AudioClip? _dragonSound;
    [Data] private AudioClip? _thunderSound;
    [Data] private AudioClip? _buttonAppearanceSound;
    [Data] private AudioClip? _greatImpactSound;
    [Data] private AudioClip? _crystalLevelUpSound;
    [Data] private AudioClip? _bloodBlowSound;
    [Data] private AudioClip? _woodBlowSound;
    [Data] private AudioClip[] _downhillIceTowerBrickDestroyedClips = [];

    private AudioSource? _audioSource;
    /// <summary>
    /// _previousVolume is what UpdateState puts back when sounds are on, _baseVolume what Restore
    /// returns to after the coins. Both take the source's loaded volume in OnCreated.
    /// </summary>
    private float _previousVolume = 1f;
    private float _baseVolume = 1f;

    [Data] private List<AudioClip> _heroJumpSounds = [];
    [Data] private List<AudioClip> _heroDashSounds = [];
    [Data] private List<AudioClip> _heroBumpSounds = [];
    [Data] private List<AudioClip> _heroFightSounds = [];
    [Data] private List<AudioClip> _heroHappySounds = [];
    [Data] private List<AudioClip> _walkSounds = [];
    [Data] private List<AudioClip> _iceCrushSounds = [];

    private DelayedCallHandle _restoreVolumeDelayedCall;
    private bool _isVolumeReduced;
    private Action? _restore;

    /// <summary>
    /// These hand out the manager's own collections, not copies, so a change made by one caller is
    /// seen by the others.
    /// </summary>
    public static AudioClip[] IceTowerBrickDestructionSounds => Instance._downhillIceTowerBrickDestroyedClips;
    public static List<AudioClip> IceCrushSounds => Instance._iceCrushSounds;
    public static List<AudioClip> HeroFightSounds => Instance._heroFightSounds;
    public static List<AudioClip> HeroJumpSounds => Instance._heroJumpSounds;
    public static List<AudioClip> HeroHappySounds => Instance._heroHappySounds;
    public static List<AudioClip> HeroWalkSounds => Instance._walkSounds;

    public AudioSource? Source => _audioSource;

    public List<AudioClip> GetHeroDashSounds() => _heroDashSounds;

    public List<AudioClip> GetHeroBumpSounds() => _heroBumpSounds;

    protected override void OnCreated()
    {
        // A source already on the object keeps its configured volume, which becomes the base; one
        // is added only if there is none.
        _audioSource = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        _previousVolume = _baseVolume = _audioSource.Volume;
        base.OnCreated();
    }

    public void PlayKingChest() => PlayOwn(_kingChestOpenSound);
    public void PlayNewScreenAppear() => PlayOwn(_newScreenAppearSound);
    public void PlayButtonClick() => PlayOwn(_buttonClick);
    public void PlayPurchaseWindow1() => PlayOwn(_purchaseWindow1);
    public void PlayPurchaseWindow2() => PlayOwn(_purchaseWindow2);
    public void PlayWindowDisappear() => PlayOwn(_windowDisappear);
    public void PlayWindowAppear() => PlayOwn(_windowAppear);
    public void PlayCollectShopCurrency() => PlayOwn(_collectShopCurrency);
    public void PlayOpenChestSound() => PlayOwn(_openChestSound);
    public void PlayNewHelmSound() => PlayOwn(_newHelmSound);
    public void PlayDragonSound() => PlayOwn(_dragonSound);
    public void PlayButtonAppearanceSound() => PlayOwn(_buttonAppearanceSound);
    public void PlayThunderSound() => PlayOwn(_thunderSound);
    public void PlayGreatImpactSound() => PlayOwn(_greatImpactSound);
    public void PlayGreatCrystalLevelUpSound() => PlayOwn(_crystalLevelUpSound);
    public void BloodBlow() => PlayOwn(_bloodBlowSound);
    public void WoodBlow() => PlayOwn(_woodBlowSound);

    public void PlayCollectCurrency()
    {
        if (GameData.Settings.IsSoundsTurnedOff || _audioSource is null)
            return;
        // The flag keeps a run of coins from multiplying again: from 1 the volume goes to 0.4 and
        // stays there, where a second coin would otherwise make it 0.16. The factor lowers the
        // whole source, so other interface sounds are quieter too until Restore runs.
        if (GameController.isGameStarted && !_isVolumeReduced)
        {
            _audioSource.Volume *= ReducedVolumeFactor;
            _isVolumeReduced = true;
        }
        PlayOneShot(_audioSource, _collectCurrency);
        // Asked for after each coin through the same handle, so the wait counts from the latest
        // one.
        if (GameController.isGameStarted)
            RestoreVolume();
    }

    public void RestoreVolume()
    {
        if (GameData.Settings.IsSoundsTurnedOff)
            return;
        DelayedCalls.AfterSeconds(ref _restoreVolumeDelayedCall, RestoreVolumeDelay, _restore ??= Restore);
    }

    public void UpdateState()
    {
        if (_audioSource is null)
            return;
        if (GameData.Settings.IsSoundsTurnedOff)
        {
            _previousVolume = _audioSource.Volume;
            _audioSource.Volume = 0f;
        }
        else
        {
            _audioSource.Volume = _previousVolume;
        }
    }

    public static void Play(AudioSource? source)
    {
        // The setting is read only as a sound starts; nothing here stops a source that is already
        // playing.
        if (source is not null && !GameData.Settings.IsSoundsTurnedOff)
            source.Play();
    }

    public static void PlayOneShot(AudioSource? source, AudioClip? clip)
    {
        // A clip left unassigned makes its Play method do nothing instead of failing.
        if (source is not null && clip is not null && !GameData.Settings.IsSoundsTurnedOff)
            source.PlayOneShot(clip);
    }

    /// <summary>
    /// A null or empty collection plays nothing. With two or more clips the draw comes before
    /// PlayOneShot checks the setting, so the random sequence advances even while sounds are off.
    /// </summary>
    public static void PlayRandomSound(AudioSource? source, IReadOnlyCollection<AudioClip>? clips)
    {
        // A single clip needs no draw, so adding a sound to an object leaves the game's random sequence alone.
        if (clips is { Count: 1 })
            PlayOneShot(source, clips.First());
        else if (clips is { Count: > 1 })
            PlayOneShot(source, clips.Random());
    }

    private void PlayOwn(AudioClip? clip) => PlayOneShot(_audioSource, clip);

    private void Restore()
    {
        // Sets the recorded base instead of dividing by the factor, so repeated runs of coins
        // can't make the volume drift.
        if (_audioSource is not null)
            _audioSource.Volume = _baseVolume;
        // Cleared so that the next coin can lower the volume again.
        _isVolumeReduced = false;
    }
}
