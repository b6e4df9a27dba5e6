using System.Globalization;
using Korvane.Engine;
using Korvane.PushNotificationsSystem;

namespace Korvane.Level;

/// <summary>
/// The portal to the side adventures: locked until the player has played enough rounds (or saved the
/// princess), with a countdown while it waits; it shows the energy as crystals and keeps the energy
/// restore clock running while it is on screen. Its activation opens the adventures window.
/// </summary>
public class AdventuresPortal : Portal
{
    public const string IsActiveParameter = "IsActive";

    [Data] private Animator[] _crystalsAnimators = [];
    [Data] private SceneObject? _locked;
    [Data] private SceneObject? _unlocked;
    [Data] private WorldText? _lockTimer;
    [Data] private string _timerFormat = "{0:00}:{1:00}:{2:00}";
    [Data] private Collider? _collider;
    private Action<SecureInt32>? _energyChanged;
    private long _shownSeconds = long.MinValue;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        var energy = GameData.Resources.Energy;
        energy.Changed += _energyChanged ??= EnergyOnChanged;
        EnergyOnChanged(energy.Value);
        EvaluatePortalState();
        Step();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (_energyChanged is not null)
            GameData.Resources.Energy.Changed -= _energyChanged;
    }

    protected override void OnFrame() => Step();

    public void EnergyOnChanged(SecureInt32 value)
    {
        for (var i = 0; i < _crystalsAnimators.Length; i++)
            _crystalsAnimators[i].SetBool(IsActiveParameter, i < value);
    }

    public void EvaluatePortalState()
    {
        if (!GameData.IsAdventuresPortalLocked)
            return;
        if (GameData.AdventurePortalUnlockTime == default)
        {
            if (GameSettings.GameSessionsAmount >= GameSettings.AdventuresPortalRoundAvailability
                || GameData.Followers.GetWasFollowerSaved(FollowerType.Princess))
                Unlock();
            else
                GameData.AdventurePortalUnlockTime = UnbiasedTime.UtcNow + GameSettings.AdventuresPortalInitialDelay;
        }
        if (!GameData.IsAdventuresPortalLocked || !PushNotifications.AreNotificationsEnabled)
            return;
        // A time already past would fire at once for a portal that opens on this very frame.
        var remaining = (GameData.AdventurePortalUnlockTime - UnbiasedTime.UtcNow).TotalSeconds;
        if (remaining > 0)
            PushNotifications.RegisterNotification(PushNotificationId.AdventuresPortalAvailable, PushNotifications.AdventuresPortalKey,
                (int)Math.Ceiling(Math.Min(remaining, int.MaxValue)), 0);
    }

    private void Step()
    {
        GameController.UpdateEnergy();
        var locked = GameData.IsAdventuresPortalLocked;
        if (locked)
        {
            if (_collider is not null)
                _collider.Enabled = false;
            var remaining = GameData.AdventurePortalUnlockTime - UnbiasedTime.UtcNow;
            ShowRemaining(remaining);
            if (remaining.TotalSeconds < 0)
            {
                Unlock();
                GameData.Resources.Energy.Value = GameSettings.MaxEnergyCount;
                locked = false;
            }
        }
        _locked?.SetActive(locked);
        _unlocked?.SetActive(!locked);
    }

    private void Unlock()
    {
        if (_collider is not null)
            _collider.Enabled = true;
        GameData.IsAdventuresPortalLocked = false;
        PushNotifications.CancelNotification(PushNotificationId.AdventuresPortalAvailable);
    }

    // Whole hours, so a wait of a day or more reads as 26:03:04 rather than 02:03:04; the label is
    // written only when the second it shows changes.
    private void ShowRemaining(TimeSpan remaining)
    {
        if (_lockTimer is null)
            return;
        var seconds = Math.Max(0L, (long)Math.Ceiling(remaining.TotalSeconds));
        if (seconds == _shownSeconds)
            return;
        _shownSeconds = seconds;
        _lockTimer.Text = string.Format(CultureInfo.InvariantCulture, _timerFormat, seconds / 3600, seconds / 60 % 60, seconds % 60);
    }
}
