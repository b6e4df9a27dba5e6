using System.Globalization;
using Korvane.Engine;

namespace Korvane.Units.Monsters.Spawners;

/// <summary>
/// Places a jumping monster at its spot of a level block, optionally mid-jump or at a given entry of
/// its series: each non-empty text overrides that part of the template's jump state.
/// </summary>
public class JumpingMonsterSpawner : MonsterSpawner<JumpingMonster>
{
    [Data] protected string _jumpTime = "";
    [Data] protected string _isJumping = "";
    [Data] protected string _isPushing = "";
    [Data] protected string _isDrop = "";
    [Data] protected string _jumpSeriesPhase = "";

    // The monster starts its jump clock when it is enabled, after the setup: the block's jump time is
    // given again once it is out, or it would never count.
    protected override void PlaceObject()
    {
        base.PlaceObject();
        if (Instance is { } instance && TryReadJumpTime(out var jumpTime))
            instance.JumpTime = jumpTime;
    }

    protected override void SetupInstance(JumpingMonster instance)
    {
        base.SetupInstance(instance);
        if (_jumpTime.Length > 0)
        {
            if (TryReadJumpTime(out var jumpTime))
                instance.JumpTime = jumpTime;
            else
                ReportUnreadable(nameof(_jumpTime), _jumpTime);
        }
        if (_isJumping.Length > 0)
            instance.IsJumping = _isJumping == "1";
        if (_isPushing.Length > 0)
            instance.IsPushing = _isPushing == "1";
        if (_isDrop.Length > 0)
            instance.IsDropping = _isDrop == "1";
        if (_jumpSeriesPhase.Length > 0)
        {
            if (int.TryParse(_jumpSeriesPhase, NumberStyles.Integer, CultureInfo.InvariantCulture, out var phase)
                && (instance.Series.Length == 0 || (phase >= 0 && phase < instance.Series.Length)))
                instance.SeriesPhase = phase;
            else
                ReportUnreadable(nameof(_jumpSeriesPhase), _jumpSeriesPhase);
        }
    }

    private bool TryReadJumpTime(out float jumpTime)
    {
        jumpTime = 0f;
        return _jumpTime.Length > 0 && float.TryParse(_jumpTime, NumberStyles.Float, CultureInfo.InvariantCulture, out jumpTime);
    }

    private void ReportUnreadable(string field, string text) =>
        Log.Warning($"{SceneObject.Path}: {field} \"{text}\" is not a usable number; the template's value stays");
}
