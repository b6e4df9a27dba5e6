/*
 * Raises ObjectiveAchieved whenever the static WeaponChest.Opened fires, but only between
 * Activate(true) and Activate(false).
 */
using Assets.Scripts.Extentions;
using Korvane.Level.Chests;

namespace Korvane.Objectives.Handlers;

/// <summary>Achieved for every weapon chest the hero opens.</summary>
public sealed class ObjectiveFindHandler : IObjectiveHandler
{
    private readonly Action<WeaponChest, CharacterController, WeaponType> _onOpened;
    private bool _isActive;

    public ObjectiveFindHandler() => _onOpened = OnChestOpened;

    public event Action? ObjectiveAchieved;

    public void Activate(bool isActive)
    {
        // A repeated call with the same state does nothing; subscribing twice would report one
        // chest two times.
        if (_isActive == isActive)
            return;
        _isActive = isActive;
        // The same stored delegate is added and removed, so deactivating takes off exactly what
        // activating put on.
        if (isActive)
            WeaponChest.Opened += _onOpened;
        else
            WeaponChest.Opened -= _onOpened;
    }

    private void OnChestOpened(WeaponChest chest, CharacterController hero, WeaponType weapon) => ObjectiveAchieved.SafeInvoke();
}
