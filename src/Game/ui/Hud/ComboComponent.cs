using Assets.Scripts.Extentions;
using Korvane.Engine;
using Korvane.Units.Monsters;

namespace Korvane.UI;

/// <summary>
/// The kill combo: every monster death and every rescued rabbit adds a point; from two points on the
/// combo is shown and clears after a quiet spell, though never while the hero is in ballistic flight.
/// </summary>
public class ComboComponent : Behaviour
{
    public const string FlashState = "Flash";
    private const int ShownFrom = 2;

    [Data] private TextLocalizator? _label;
    [Data] private Animator? _animator;
    [Data] private float _displayTime = 2f;

    private DelayedCallHandle _comboTimer;
    private Action? _resetComboPoints;
    private Action<Monster, SceneObject?, DeathType>? _onMonsterDied;
    private Action? _onRabbitRescued;
    private readonly object?[] _labelArgs = new object?[1];
    private int _labelArgsValue = -1;

    /// <summary>Shared by every instance; the hero's launch and the combo objective read it.</summary>
    public static Observable<int> Points { get; private set; } = new(0);

    internal static void ResetState() => Points = new Observable<int>(0);

    protected override void OnEnabled()
    {
        Monster.Died += _onMonsterDied ??= (_, _, _) => IncreasePoints(1);
        GameController.RabbitRescued += _onRabbitRescued ??= () => IncreasePoints(1);
    }

    protected override void OnDisabled()
    {
        Monster.Died -= _onMonsterDied;
        GameController.RabbitRescued -= _onRabbitRescued;
    }

    public void IncreasePoints(int points)
    {
        Points.Value += points;
        if (Points.Value < ShownFrom)
            return;
        DelayedCalls.AfterSeconds(ref _comboTimer, _displayTime, _resetComboPoints ??= ResetComboPoints);
        if (_label is null)
            return;
        _label.SceneObject.SetActive(true);
        if (_labelArgsValue != Points.Value)
        {
            // Boxed once per new count, not per frame.
            _labelArgsValue = Points.Value;
            _labelArgs[0] = _labelArgsValue;
            _label.SetParams(_labelArgs);
        }
        _animator.PlayState(FlashState);
    }

    private void ResetComboPoints()
    {
        var hero = GameController.PlayerCharacter;
        if (hero.IsAlive() && hero!.IsBallistic)
        {
            DelayedCalls.AfterSeconds(ref _comboTimer, _displayTime, _resetComboPoints);
            return;
        }
        _label?.SceneObject.SetActive(false);
        Points.Value = 0;
    }
}
