/*
 * Lets the player spend one energy to travel to a world, and pauses the game while the window is
 * enabled. OnCreated pairs each world button with a handler, and OnEnabled and OnDisabled attach
 * and detach those handlers along with the energy listener and the pause. Show hides the current
 * page and Hide brings it back. OnFrame keeps the countdown to the next energy up to date.
 */
using System.Globalization;
using Korvane.Engine;

namespace Korvane.UI.Windows;

/// <summary>
/// The world picker of the adventures portal: one energy per trip, the wait for the next energy, and
/// the refill window when there is none. The game stands still while it is open.
/// </summary>
public class AdventuresWindow : Window
{
    public const float HeroDeactivationDelay = 0.6f;

    [Data] private ButtonComponent? _addEnergy;
    [Data] private string _energyTimerFormat = "{0}:{1:D2}";
    [Data] private TextLocalizator? _energyLabel;
    [Data] private Label? _energyTimer;
    [Data] private ButtonComponentWorldName _adventureButtons = new();
    [Data] private ScrollView? _scrollRect;

    /// <summary>
    /// Each handler is stored beside its button because OnDisabled can remove it only through the
    /// same delegate instance.
    /// </summary>
    private readonly List<(ButtonComponent Button, Action<ButtonComponent> Handler)> _clicks = [];
    private Action<ButtonComponent>? _onAddEnergy;
    private Action<SecureInt32>? _onEnergy;
    /// <summary>
    /// The minutes and seconds last written to the timer. The remaining time is clamped at zero, so
    /// (-1, -1) matches no real wait and forces the next write.
    /// </summary>
    private (int, int) _shownWait = (-1, -1);

    public ButtonComponent? AddEnergyButton => _addEnergy;

    /// <summary>
    /// Gives the first entry's button for the world, or null when no entry matches or the matching
    /// entry has no button.
    /// </summary>
    public ButtonComponent? WorldButton(WorldName world)
    {
        foreach (var entry in _adventureButtons.Entries)
            if (entry.Value == world)
                return entry.Key;
        return null;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        foreach (var entry in _adventureButtons.Entries)
            if (entry.Key is { } button)
            {
                var world = entry.Value;
                _clicks.Add((button, _ => StartAdventure(world)));
            }
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // OnDisabled must undo both settings. It puts the scale back to 1, not to whatever value
        // it had before the window opened.
        Runtime!.Clock.TimeScale = 0f;
        GameController.IsGamePaused = true;
        // The Changed handler reports later changes, so the present amount is written here first.
        _energyLabel?.SetParams((int)GameData.Resources.Energy.Value);
        _shownWait = (-1, -1);
        ShowTimer();
        foreach (var (button, handler) in _clicks)
            button.Click += handler;
        ButtonComponent.Subscribe(_addEnergy, _onAddEnergy ??= static _ => WindowsManager.RestoreEnergyWindow.Show());
        GameData.Resources.Energy.Changed += _onEnergy ??= value => _energyLabel?.SetParams((int)value);
        if (_scrollRect is not null)
            _scrollRect.VerticalNormalizedPosition = 1f;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Runtime!.Clock.TimeScale = 1f;
        GameController.IsGamePaused = false;
        foreach (var (button, handler) in _clicks)
            button.Click -= handler;
        ButtonComponent.Unsubscribe(_addEnergy, _onAddEnergy);
        if (_onEnergy is not null)
            GameData.Resources.Energy.Changed -= _onEnergy;
    }

    protected override void OnFrame() => ShowTimer();

    private void ShowTimer()
    {
        if (_energyTimer is null)
            return;
        if (GameData.Resources.NextEnergyRestoreTime is not { } next)
        {
            _energyTimer.SceneObject.SetActive(false);
            return;
        }
        // The wait is measured on UnbiasedTime, so the stopped game clock does not hold it back.
        var remaining = next - UnbiasedTime.UtcNow;
        if (remaining < TimeSpan.Zero)
            remaining = TimeSpan.Zero;
        // Minutes are not split into hours: 3725 seconds give (62, 5), shown as 62:05 in the
        // default format. The text is rebuilt only when this pair changes.
        var wait = ((int)remaining.TotalMinutes, remaining.Seconds);
        if (wait != _shownWait)
        {
            _shownWait = wait;
            _energyTimer.Text = string.Format(CultureInfo.InvariantCulture, _energyTimerFormat, wait.Item1, wait.Item2);
        }
        _energyTimer.SceneObject.SetActive(true);
    }

    public override void Show()
    {
        base.Show();
        ScreensManager.CurrentScreen?.Hide(false, null);
    }

    // Only a window that was up gives the page back: closing every window at once must not show a page.
    public override void Hide(bool immediate, Action? callback)
    {
        // Read before the base call, since hiding can change both flags.
        var wasShown = IsVisible && IsShown;
        base.Hide(immediate, callback);
        if (wasShown)
            ScreensManager.CurrentScreen?.Show();
    }

    private void StartAdventure(WorldName world)
    {
        var energy = GameData.Resources.Energy;
        // Without energy the refill window opens on top and this one stays, so the player can pick
        // a world again afterwards.
        if ((int)energy.Value <= 0)
        {
            WindowsManager.RestoreEnergyWindow.Show();
            return;
        }
        // Hiding comes first, so a page that was covered is shown again before the energy is taken
        // and the trip begins. An energy of 3 becomes 2.
        Hide(true, null);
        energy.Value = (int)energy.Value - 1;
        LevelController.Instance.TeleportationBegining(world, HeroDeactivationDelay);
    }
}
