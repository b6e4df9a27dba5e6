using System.Numerics;
using Assets.Scripts.Extentions;
using Korvane.Engine;
using Korvane.UI;

namespace Korvane.Level;

/// <summary>
/// The way into a custom adventure (one of its names, drawn when it is taken) or, with no names, the
/// way out of one back to Summerland. The level controller runs the trip.
/// </summary>
public class CustomAdventurePortal : Portal
{
    public const string OpenState = "Open";
    private const float OpenSoundDelay = 0.6f;

    [Data] private List<string> _adventures = [];
    [Data] private float _characterDeactivationDelay = 0.6f;
    private Animator? _animator;
    private AudioSource? _audioSource;
    private Action? _playSound;
    private Action? _close;

    public IReadOnlyList<string> AvailableAdventures => _adventures;

    public float CharacterDeactivationDelay => _characterDeactivationDelay;

    public bool IsExitPortal => _adventures.Count == 0;

    // What its animation moves (its look's scale), as its template has it: a block kept out of play puts it back.
    private Transform? _look;
    private Vector3 _lookScale;

    protected override void OnCreated()
    {
        base.OnCreated();
        _animator = SceneObject.GetComponent<Animator>();
        _audioSource = SceneObject.GetComponent<AudioSource>();
        _look = Transform.Find(LookName);
        _lookScale = _look?.LocalScale ?? Vector3.One;
    }

    private const string LookName = "Sprite";

    /// <summary>Its look back at its template's scale, for its block kept out of play; its enable plays it open again.</summary>
    internal void PutBack()
    {
        if (_look is not null)
            _look.LocalScale = _lookScale;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        _animator?.Play(OpenState, 0f);
        if (!GameData.Settings.IsSoundsTurnedOff)
            DelayedCalls.Instance.AfterSeconds(OpenSoundDelay, _playSound ??= PlaySound);
    }

    protected override void OnPlayerAwaitedTimeout()
    {
        base.OnPlayerAwaitedTimeout();
        Close();
    }

    /// <summary>The closing sound; the portal itself stays as it is.</summary>
    public void Close() => UiAudioManager.Play(_audioSource);

    /// <summary><see cref="Close"/> as a call to wait for, made once a portal.</summary>
    public Action CloseCall => _close ??= Close;

    // The call is not cancelled: a portal gone in the meantime stays silent.
    private void PlaySound()
    {
        if (this.IsAlive())
            UiAudioManager.Play(_audioSource);
    }
}
