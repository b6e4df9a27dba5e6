using Korvane.Engine;
using Korvane.UI.Screens;

namespace Korvane.UI;

/// <summary>
/// The full-page offer of the pack on offer, opened by the start page from time to time. It closes
/// itself once its card is gone: the bundle paid or the offer run out.
/// </summary>
public class PremiumPacksScreen : Screen
{
    [Data] private SerializableTimeSpan _premiumPackDisplayPeriod = new();
    [Data] private PremiumPackView[] _premiumPacks = [];

    private PremiumPackView? _displayedPremiumPack;
    private bool _watching;

    public override ScreenName ScreenName => ScreenName.PremiumPacks;

    public PremiumPackView? DisplayedPremiumPack => _displayedPremiumPack;

    public IReadOnlyList<PremiumPackView> PremiumPacks => _premiumPacks;

    public void Setup(PremiumPackDescription description)
    {
        _displayedPremiumPack = null;
        foreach (var card in _premiumPacks)
        {
            if (_displayedPremiumPack is null && card.ProductId == description.ProductId)
                _displayedPremiumPack = card;
            else
                card.Hide(true, null);
        }
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // Without a card the page closes on its first frame, once the opening has finished.
        if (_displayedPremiumPack is null)
            return;
        _displayedPremiumPack.Show();
        GameData.PremiumPacks.GetData(_displayedPremiumPack.ProductId).NextShowTime = UnbiasedTime.UtcNow + (TimeSpan)_premiumPackDisplayPeriod;
    }

    public override void Show()
    {
        base.Show();
        _watching = true;
    }

    protected override void OnFrame()
    {
        if (!_watching)
            return;
        if (_displayedPremiumPack is null || !_displayedPremiumPack.SceneObject.ActiveSelf)
        {
            _watching = false;
            if (ReferenceEquals(ScreensManager.CurrentScreen, this))
                TryCloseCurrentScreen();
        }
    }

    public override void Hide(bool immediate, Action? callback)
    {
        base.Hide(immediate, callback);
        if (_displayedPremiumPack is { } card)
            card.Hide(immediate, () => _watching = false);
        else
            _watching = false;
    }
}
