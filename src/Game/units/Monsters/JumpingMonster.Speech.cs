/*
 * Shows speech bubbles at the monster's mouth on random rolls: at the top of a jump, at a last or
 * falling cry, and when the hero dies. Each goes through TryDisplayDialog, which replaces the
 * previous bubble and blocks further ones until a delayed call lifts the block. DestroyDialog ends
 * bubble, timer and block together and also serves the monster's reset.
 */
using Korvane.Engine;

namespace Korvane.Units.Monsters;

public partial class JumpingMonster
{
    private const float KillerMockeryScale = 1.3f;

    private DialogScript? _dialog;
    private int _dialogUse;
    private DelayedCallHandle _speechDelayedCall;
    private bool _isSpeechBlocked;
    private Action? _endSpeech;

    /// <summary>Shows a bubble at the mouth; a bubble blocks the next one for the speech duration.</summary>
    public virtual bool TryDisplayDialog(string dialogType, Transform? parent, bool ignoreTimer)
    {
        // ignoreTimer skips only the block; a dead or mouthless monster stays silent. A last cry
        // therefore shows only if it is rolled while the monster still counts as alive.
        if (!IsAlive || Mouth is null || (!ignoreTimer && _isSpeechBlocked))
            return false;
        var template = MonstersData.Dialog;
        if (template is null)
            return false;
        // Has to run before the block is set below, since it clears the block and stops its timer.
        DestroyDialog();
        _dialog = DialogScript.Show(template, Mouth.Transform.Position, template.Transform.Rotation);
        // Kept with the dialog because Hide is given this number back.
        _dialogUse = _dialog.Use;
        _dialog.Initialize(dialogType, parent);
        _isSpeechBlocked = true;
        DelayedCalls.AfterSeconds(ref _speechDelayedCall, SpeechDuration, _endSpeech ??= EndSpeech);
        return true;
    }

    public override void LastCry()
    {
        base.LastCry();
        RollLastCryBubble();
    }

    public override void FallCry()
    {
        base.FallCry();
        RollLastCryBubble();
    }

    private void RollLastCryBubble()
    {
        if (GameRandom.Range(0, 15) == 1)
            TryDisplayDialog("MonsterLastCry", null, false);
    }

    private void RollTaunt()
    {
        // Rolls of 0 to 5 pass, and the monster must also be less than 5 units to the right of the
        // level's position.
        if (GameRandom.Range(0, 100) <= 5 && IsNearLevelReference(0f, 5f))
            TryDisplayDialog("MonsterTaunt", Mouth?.Transform, false);
    }

    private void OnHeroDied(CharacterController hero)
    {
        if (GameRandom.Range(0, 100) <= 5 && IsNearLevelReference(-2f, 6f))
            TryDisplayDialog("Mockery", Mouth?.Transform, false);
    }

    private void RollKillerMockery()
    {
        // The timer is ignored, so this bubble replaces one already shown. The conditions run left
        // to right, so only a bubble just created is enlarged.
        if (GameRandom.Range(0, 100) <= 10 && TryDisplayDialog("KillerMockery", Mouth?.Transform, true) && _dialog is not null)
            _dialog.Transform.LocalScale *= KillerMockeryScale;
    }

    private bool IsNearLevelReference(float min, float max)
    {
        var level = LevelController.Instance;
        // The distance is signed: with the level at X 10, a monster at 12 gives 2 and passes 0 to
        // 5, while one at 9 gives -1 and passes only -2 to 6. The bounds themselves are excluded.
        var distance = CachedTransform.Position.X - level.Transform.Position.X;
        return distance > min && distance < max;
    }

    private void DestroyDialog()
    {
        if (_dialog.IsAlive())
            _dialog!.Hide(_dialogUse);
        _dialog = null;
        // Left running, the old timer would lift the next bubble's block too early.
        DelayedCalls.Stop(ref _speechDelayedCall);
        _isSpeechBlocked = false;
    }

    /// <summary>
    /// Lifts only the block; the bubble is not hidden from here.
    /// </summary>
    private void EndSpeech() => _isSpeechBlocked = false;
}
