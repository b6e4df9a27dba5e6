/*
 * Keeps a target volume for each track and lets OnFrame move the real volumes, so the Start
 * methods and StopAllMusic only set targets, start playback or schedule a stop. The first frame
 * records the loaded volumes, applies the music setting and then raises the Summerland target.
 * StopAllMusic leaves a delayed call in _stopTrackPointer that stops the side tracks once they
 * have faded; the volcano and side-world starts cancel it first. The _previous fields hold what
 * UpdateState writes back when music is on.
 */
using Korvane.Engine;

/// <summary>
/// The world-music mixer: one looping track per world theme, each fading every frame towards its
/// target volume. Starting a world raises its theme and lowers the others; stopping all music fades
/// everything out and then stops the side-world tracks. With music switched off nothing plays or fades.
/// </summary>
public sealed class MusicScript : SceneSingleton<MusicScript>
{
    /// <summary>
    /// Both rates are in volume per second: at 0.3 a rise from 0 to 0.7 takes about 2.3 seconds, at
    /// 0.6 a side track reaches 0.6 in one.
    /// </summary>
    private const float MainFadeRate = 0.3f;
    private const float SideFadeRate = 0.6f;
    private const float SideTrackVolume = 0.6f;
    /// <summary>
    /// Just long enough for a side track to fall from 0.6 to 0 at 0.6 per second; a higher
    /// SideTrackVolume or a lower SideFadeRate needs a longer delay, or the track is cut off while
    /// still audible.
    /// </summary>
    private const float StopDelay = 1f;

    [Data] private AudioSource? _backgroundTrack;
    [Data] private AudioSource? _tropicsTrack;
    [Data] private AudioSource? _ghostvilleTrack;
    [Data] private AudioSource? _downhillTrack;
    [Data] private AudioSource? _volcanoBackground;
    [Data] private AudioSource? _jotunheimTrack;
    [Data] private float _backMaxVol = 0.7f;
    [Data] private float _volcanoBackgroundMaxVol = 0.7f;
    /// <summary>
    /// A target of 0 means silent or fading out. Playing tests the targets in a fixed order, so if
    /// several are above 0 the first one tested wins.
    /// </summary>
    private float _backTargertVol;
    private float _tropicsTargetVol;
    private float _ghostvilleTargetVol;
    private float _downhillTargetVol;
    private float _volcanoBackgroundTargetVol;
    private float _jotunheimTargetVol;
    private float _previousBackgroundVolume;
    private float _previousTropicsVolume;
    private float _previousGhostvileVolume;
    private float _previousDownhillVolume;
    private float _previousVolcanoBackgrounVolume;
    private float _previousJotunheimVolume;
    private DelayedCallHandle _stopTrackPointer;
    private Action? _stopSideTracks;

    public float BackMaxVol => _backMaxVol;

    /// <summary>The theme whose target is raised, or null when every target is 0.</summary>
    public WorldName? Playing =>
        _backTargertVol > 0 ? WorldName.Summerland
        : _volcanoBackgroundTargetVol > 0 ? WorldName.Volcano
        : _tropicsTargetVol > 0 ? WorldName.Tropics
        : _ghostvilleTargetVol > 0 ? WorldName.Ghostland
        : _downhillTargetVol > 0 ? WorldName.Downhill
        : _jotunheimTargetVol > 0 ? WorldName.Jotunheim
        : null;

    /// <summary>The track of a theme (NightBalloonsParade plays the downhill track).</summary>
    public AudioSource? Track(WorldName world) => world switch
    {
        WorldName.Summerland => _backgroundTrack,
        WorldName.Volcano => _volcanoBackground,
        WorldName.Tropics => _tropicsTrack,
        WorldName.Ghostland => _ghostvilleTrack,
        WorldName.Jotunheim => _jotunheimTrack,
        _ => _downhillTrack,
    };

    protected override void OnFirstFrame()
    {
        // Taken before UpdateState, which with music on writes these fields into the tracks: left
        // at their default 0 they would silence every track.
        _previousBackgroundVolume = VolumeOf(_backgroundTrack);
        _previousTropicsVolume = VolumeOf(_tropicsTrack);
        _previousGhostvileVolume = VolumeOf(_ghostvilleTrack);
        _previousDownhillVolume = VolumeOf(_downhillTrack);
        _previousVolcanoBackgrounVolume = VolumeOf(_volcanoBackground);
        _previousJotunheimVolume = VolumeOf(_jotunheimTrack);
        UpdateState();
        _backTargertVol = _backMaxVol;
    }

    protected override void OnFrame()
    {
        // Targets may still change while music is off; the volumes stay where Mute left them and
        // head for the current targets once it is on again.
        if (GameData.Settings.IsMusicTurnedOff)
            return;
        // Steps scale with the frame time, so a fade lasts about the same at any frame rate: a
        // 0.02 second frame moves a side track by 0.012.
        var dt = Runtime!.Clock.DeltaTime;
        Fade(_backgroundTrack, _backTargertVol, MainFadeRate * dt);
        Fade(_volcanoBackground, _volcanoBackgroundTargetVol, MainFadeRate * dt);
        Fade(_tropicsTrack, _tropicsTargetVol, SideFadeRate * dt);
        Fade(_ghostvilleTrack, _ghostvilleTargetVol, SideFadeRate * dt);
        Fade(_downhillTrack, _downhillTargetVol, SideFadeRate * dt);
        Fade(_jotunheimTrack, _jotunheimTargetVol, SideFadeRate * dt);
    }

    /// <summary>
    /// Raises the target only, with no StartTrack, so the theme is heard only if the background
    /// track is already running. A pending stop stays scheduled, but StopSideTracks doesn't touch
    /// this track.
    /// </summary>
    public void SummerlandStart() => _backTargertVol = _backMaxVol;

    public void VolcanoStart()
    {
        DelayedCalls.Stop(ref _stopTrackPointer);
        _backTargertVol = 0f;
        _volcanoBackgroundTargetVol = _volcanoBackgroundMaxVol;
        StartTrack(_volcanoBackground);
    }

    public void TropicsStart()
    {
        // Without this, a start within a second of StopAllMusic would have its track stopped by
        // the call still pending: started 0.4 seconds after it, the music would end 0.6 seconds
        // later.
        DelayedCalls.Stop(ref _stopTrackPointer);
        _ghostvilleTargetVol = 0f;
        _backTargertVol = 0f;
        _tropicsTargetVol = SideTrackVolume;
        StartTrack(_tropicsTrack);
    }

    public void GhostvilleStart()
    {
        DelayedCalls.Stop(ref _stopTrackPointer);
        _backTargertVol = 0f;
        _tropicsTargetVol = 0f;
        _ghostvilleTargetVol = SideTrackVolume;
        StartTrack(_ghostvilleTrack);
    }

    public void DownhillStart()
    {
        DelayedCalls.Stop(ref _stopTrackPointer);
        _backTargertVol = 0f;
        _tropicsTargetVol = 0f;
        _downhillTargetVol = SideTrackVolume;
        StartTrack(_downhillTrack);
    }

    public void JotunheimStart()
    {
        DelayedCalls.Stop(ref _stopTrackPointer);
        _backTargertVol = 0f;
        _tropicsTargetVol = 0f;
        _downhillTargetVol = 0f;
        _jotunheimTargetVol = SideTrackVolume;
        StartTrack(_jotunheimTrack);
    }

    public void StopAllMusic()
    {
        _backTargertVol = 0f;
        _tropicsTargetVol = 0f;
        _ghostvilleTargetVol = 0f;
        _downhillTargetVol = 0f;
        _volcanoBackgroundTargetVol = 0f;
        _jotunheimTargetVol = 0f;
        // The tracks play on while OnFrame lowers them. The delegate is made on the first call and
        // reused by later ones.
        DelayedCalls.AfterSeconds(ref _stopTrackPointer, StopDelay, _stopSideTracks ??= StopSideTracks);
    }

    /// <summary>The Summerland target after a return from a side world.</summary>
    public void SetBackgroundTargetToMax() => _backTargertVol = _backMaxVol;

    /// <summary>Applies the music setting: off mutes every track (remembering its volume), on restores them.</summary>
    public void UpdateState()
    {
        if (GameData.Settings.IsMusicTurnedOff)
        {
            _previousBackgroundVolume = Mute(_backgroundTrack);
            _previousTropicsVolume = Mute(_tropicsTrack);
            _previousGhostvileVolume = Mute(_ghostvilleTrack);
            _previousDownhillVolume = Mute(_downhillTrack);
            _previousVolcanoBackgrounVolume = Mute(_volcanoBackground);
            _previousJotunheimVolume = Mute(_jotunheimTrack);
            return;
        }
        SetVolume(_backgroundTrack, _previousBackgroundVolume);
        SetVolume(_tropicsTrack, _previousTropicsVolume);
        SetVolume(_ghostvilleTrack, _previousGhostvileVolume);
        SetVolume(_downhillTrack, _previousDownhillVolume);
        SetVolume(_volcanoBackground, _previousVolcanoBackgrounVolume);
        SetVolume(_jotunheimTrack, _previousJotunheimVolume);
    }

    /// <summary>
    /// The background and volcano tracks are not stopped: from 0.7 they need about 2.3 seconds to
    /// fade, longer than the delay, and SummerlandStart relies on its track still running.
    /// </summary>
    private void StopSideTracks()
    {
        _tropicsTrack?.Stop();
        _ghostvilleTrack?.Stop();
        _downhillTrack?.Stop();
        _jotunheimTrack?.Stop();
    }

    private static void StartTrack(AudioSource? track)
    {
        if (track is not null && !GameData.Settings.IsMusicTurnedOff)
            track.Play();
    }

    // A volume near its target keeps stepping across it, within one frame's step.
    private static void Fade(AudioSource? track, float target, float step)
    {
        if (track is null)
            return;
        // With target 0.6 and step 0.012, a volume of 0.595 goes to 0.607 and comes back on the
        // next frame; only an exact match stays still.
        if (track.Volume < target)
            track.Volume += step;
        else if (track.Volume > target)
            track.Volume -= step;
    }

    private static float VolumeOf(AudioSource? track) => track?.Volume ?? 0f;

    /// <summary>
    /// Reads the volume before zeroing it, so the caller can store what to restore; a missing track
    /// gives 0.
    /// </summary>
    private static float Mute(AudioSource? track)
    {
        var volume = VolumeOf(track);
        SetVolume(track, 0f);
        return volume;
    }

    private static void SetVolume(AudioSource? track, float volume)
    {
        if (track is not null)
            track.Volume = volume;
    }
}
