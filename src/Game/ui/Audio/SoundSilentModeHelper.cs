/*
 * Gathers the sources and their volumes once, on creation, so sources added later are not covered;
 * each enabling, or an outside call to UpdateState, then applies the sounds setting to them.
 */
using Korvane.Engine;

namespace Assets.Scripts.Game;

/// <summary>Mutes every audio source at and below its object while the player has sounds off.</summary>
public class SoundSilentModeHelper : Behaviour
{
    private AudioSource[] _audioSources = [];
    /// <summary>
    /// Pairs with _audioSources by index. Filled on creation, so that an UpdateState with sounds on
    /// writes back the loaded volumes and not 0.
    /// </summary>
    private float[] _volumes = [];

    protected override void OnCreated()
    {
        _audioSources = [.. GetComponentsInChildren<AudioSource>(true)];
        _volumes = new float[_audioSources.Length];
        for (var i = 0; i < _audioSources.Length; i++)
            _volumes[i] = _audioSources[i].Volume;
    }

    protected override void OnEnabled() => UpdateState();

    public void UpdateState()
    {
        if (_audioSources.Length == 0)
            return;
        var off = GameData.Settings.IsSoundsTurnedOff;
        for (var i = 0; i < _audioSources.Length; i++)
        {
            if (off)
            {
                _volumes[i] = _audioSources[i].Volume;
                _audioSources[i].Volume = 0f;
            }
            else
            {
                _audioSources[i].Volume = _volumes[i];
            }
        }
    }
}
