/*
 * Shows one skin in one of two states, part progress or selection switch, depending on how many
 * parts are collected. SetDescription fills in what is fixed for the skin and has to run before
 * the item is enabled; OnEnabled then reads the collected count and the worn skin afresh, and does
 * nothing without a description.
 */
using Korvane.Engine;
using Korvane.TowerComponents;
using Korvane.UI.Components;

namespace Korvane.UI.Screens.Tower;

/// <summary>One skin of the tower page: its picture and title, and either how many of its parts are found or the switch that puts it on.</summary>
public class TowerSkinItem : Behaviour
{
    [Data] private TextLocalizator? _titleLabel;
    [Data] private Image? _skinImage;
    [Data] private Image? _collectablePartImage;
    [Data] private LazyProgressComponent? _progressComponent;
    [Data] private ToggleComponent? _selectionToggle;

    private TowerSkinDescription? _description;

    /// <summary>
    /// Reads as Stone until a description is set, so a result of Stone alone doesn't prove the item
    /// was filled.
    /// </summary>
    public TowerSkinId Id => _description?.Id ?? TowerSkinId.Stone;

    public ToggleComponent? SelectionToggle => _selectionToggle;

    public void SetDescription(TowerSkinDescription description)
    {
        _description = description;
        _titleLabel?.SetLocalizationKey(description.Name);
        if (_skinImage is not null)
            _skinImage.Sprite = description.SkinIcon;
        if (_collectablePartImage is not null)
            _collectablePartImage.Sprite = description.CollectablePartIcon;
        if (_progressComponent is not null)
            _progressComponent.MaxValue = description.RequiredCollectablePartsCount;
    }

    protected override void OnEnabled()
    {
        if (_description is null)
            return;
        var collected = GameData.Tower.GetSkinData(_description.Id).CollectedPartsCount;
        if (_progressComponent is not null)
            _progressComponent.TargetValue = collected;
        // With 5 parts required, 4 collected still shows the progress and part picture, while 5 or
        // more hides both and shows the switch.
        var complete = collected >= _description.RequiredCollectablePartsCount;
        _collectablePartImage?.SceneObject.SetActive(!complete);
        _progressComponent?.SceneObject.SetActive(!complete);
        if (_selectionToggle is null)
            return;
        _selectionToggle.SceneObject.SetActive(complete);
        if (!complete)
            return;
        var selected = _description.Id == GameData.Tower.SelectedSkinId;
        _selectionToggle.State.Value = selected;
        // The worn skin's switch takes no presses, so the player can't turn it off and be left
        // with no skin chosen.
        _selectionToggle.IsInteractive = !selected;
    }
}
