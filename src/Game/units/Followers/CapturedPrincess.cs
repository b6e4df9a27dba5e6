/*
 * Adds faces and speech to the captive's jump cycle. The face methods go through Show, which
 * leaves one face object active, and follow each other through the delayed call in _faceCall.
 * Until the game has started, the round face leads at random to the happy or the in-love one, and
 * both lead back to it; afterwards the round face schedules nothing more. PhysicsStep opens a
 * dialog at the top of a jump, and TeleportHome hides her and then destroys her.
 */
using Korvane.Engine;

namespace Korvane.Units.Followers;

/// <summary>The captive princess: she pulls faces and, every second jump, says something in a bubble.</summary>
public class CapturedPrincess : CapturedJumpingFollower
{
    public const float HappyFaceTime = 4f;
    public const float InloveFaceTime = 1.3f;
    public const float RoundFaceTime = 3f;

    [Data] private ParticleSystem? _heartsParticles;
    [Data] private SceneObject? _sadFace;
    [Data] private SceneObject? _happyFace;
    [Data] private SceneObject? _roundFace;
    [Data] private SceneObject? _inloveFace;
    [Data] private DialogScript? _dialog;
    [Data] private SceneObject? _mouth;
    [Data] private SpriteRenderer? _sprite;

    /// <summary>
    /// The first jump top only arms this and the next one speaks and clears it, so with a mouth and
    /// a dialog set she talks on jumps 2, 4 and 6.
    /// </summary>
    private bool _isDialogReady;
    private DelayedCallHandle _faceCall;
    private Action? _roundFaceAction;
    private Action? _nextFace;
    private Action? _destroy;

    public SceneObject? ShownFace { get; private set; }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        // The sad face schedules no successor, so it stays until another face method is called.
        if (_mouth is not null && _sadFace is not null)
            SadFace();
        else if (_roundFace is not null)
            RoundFace();
    }

    protected override void OnDisabled() => DelayedCalls.Stop(ref _faceCall);

    protected override void OnDestroyed() => DelayedCalls.Stop(ref _faceCall);

    protected override void PhysicsStep(float dt)
    {
        // Must be read before the base step, which sets Hover and so turns it false; afterwards
        // the top would be missed.
        if (IsAtJumpTop)
        {
            if (!_isDialogReady || _mouth is null)
            {
                _isDialogReady = true;
            }
            else if (_dialog is not null)
            {
                DialogScript.Show(_dialog, _mouth.Transform.Position, System.Numerics.Quaternion.Identity).Initialize("Princess", _mouth.Transform);
                _isDialogReady = false;
            }
        }
        base.PhysicsStep(dt);
    }

    public void SadFace() => Show(_sadFace);

    public void HappyFace()
    {
        Show(_happyFace);
        DelayedCalls.AfterSeconds(ref _faceCall, HappyFaceTime, _roundFaceAction ??= RoundFace);
    }

    public void InloveFace()
    {
        Show(_inloveFace);
        DelayedCalls.AfterSeconds(ref _faceCall, InloveFaceTime, _roundFaceAction ??= RoundFace);
    }

    public void RoundFace()
    {
        Show(_roundFace);
        if (!GameController.isGameStarted)
            DelayedCalls.AfterSeconds(ref _faceCall, RoundFaceTime, _nextFace ??= NextFace);
    }

    public void Saved()
    {
        HappyFace();
        _heartsParticles?.Emit(1);
    }

    public void TeleportHome()
    {
        WhiteParticles?.Play();
        _sprite?.Enabled = false;
        foreach (var face in (ReadOnlySpan<SceneObject?>)[_sadFace, _happyFace, _roundFace, _inloveFace])
            face?.SetActive(false);
        // A face change still pending would show a face on the hidden figure. The handle then
        // carries the destroy, so disabling her cancels that as well.
        DelayedCalls.Stop(ref _faceCall);
        DelayedCalls.AfterSeconds(ref _faceCall, 1f, _destroy ??= DestroySelf);
    }

    private void NextFace()
    {
        if (GameRandom.Range(0, 2) == 1)
            InloveFace();
        else
            HappyFace();
    }

    private void Show(SceneObject? face)
    {
        // A null face matches none of the objects, so they are all hidden.
        foreach (var other in (ReadOnlySpan<SceneObject?>)[_sadFace, _happyFace, _roundFace, _inloveFace])
            other?.SetActive(ReferenceEquals(other, face));
        ShownFace = face;
    }

    private void DestroySelf() => SceneObject.Destroy(SceneObject);
}
