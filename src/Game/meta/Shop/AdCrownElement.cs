/*
 * Draws one step of the crowns ladder and pays its crowns on a click. Enabling it redraws the rung
 * and subscribes to its own click and to AdManager.AdFinished; disabling it removes both.
 * UpdateVisualization derives the bar, the greyness and whether a click is possible from
 * GameData.Common.ShopCrowns, so the rung keeps no progress itself and must be redrawn after that
 * data changes.
 */
using System.Globalization;
using Korvane.Engine;
using Korvane.Services.Ads;
using Korvane.UI.Components;

namespace Korvane.UI.Screens.Shop;

/// <summary>One rung of the crowns ladder: a bar of today's videos towards its requirement, collected once for its crowns, then grey.</summary>
public class AdCrownElement : ButtonComponent
{
    [Data] private Label? _rewardLabel;
    [Data] private LazyProgressComponent? _lazyProgressComponent;
    [Data] private int _rewardIndex;
    [Data] private int _reward;
    [Data] private int _requiredAdsCount;

    private Image[] _images = [];
    private Action<ButtonComponent>? _onClick;
    private Action<string?>? _onAdFinished;
    private Action? _update;

    public int RewardIndex => _rewardIndex;

    public int Reward => _reward;

    public int RequiredAdsCount => _requiredAdsCount;

    public LazyProgressComponent? Progress => _lazyProgressComponent;

    protected override void OnCreated()
    {
        base.OnCreated();
        // Gathered once, so an image added under the rung later would not turn grey with the rest.
        _images = [.. GetComponentsInChildren<Image>(true)];
        if (_rewardLabel is not null)
            _rewardLabel.Text = _reward.ToString(CultureInfo.InvariantCulture);
        if (_lazyProgressComponent is not null)
            _lazyProgressComponent.MaxValue = _requiredAdsCount;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        UpdateVisualization();
        Click += _onClick ??= OnClick;
        // The redraw waits a frame, so the other AdFinished handlers have run before the count is
        // read. The delegates are kept in fields because OnDisabled must remove the same
        // instances.
        AdManager.AdFinished += _onAdFinished ??= _ => DelayedCalls.NextFrame(_update ??= UpdateVisualization);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Click -= _onClick;
        AdManager.AdFinished -= _onAdFinished;
    }

    public void UpdateVisualization()
    {
        // OnDisabled does not cancel a redraw already queued for the next frame, so one can arrive
        // after the element is gone.
        if (!this.IsAlive())
            return;
        var max = _lazyProgressComponent?.MaxValue ?? _requiredAdsCount;
        // With 5 videos required, 3 watched fill the bar to 3 and leave the rung locked; 7 watched
        // are capped at 5, which equals max and opens it.
        var target = Math.Min(GameData.Common.ShopCrowns.AdsWatched, max);
        if (_lazyProgressComponent is not null)
            _lazyProgressComponent.TargetValue = target;
        var collected = GameData.Common.ShopCrowns.IsRewardCollected(_rewardIndex);
        IsInteractive = target == max && !collected;
        var material = collected ? GameSettings.UIGrayscaleMaterial : GameSettings.UIDefaultMaterial;
        foreach (var image in _images)
            image.Material = material;
    }

    private void OnClick(ButtonComponent _)
    {
        ResourceRewardEffect.Spawn(ResourceType.Crowns, _reward, RectTransform.Of(SceneObject));
        GameData.Common.ShopCrowns.SetIsRewardCollected(_rewardIndex, true);
        // Redrawing after the flag is set makes the rung non-interactive, which stops a second
        // click from paying again.
        UpdateVisualization();
    }
}
