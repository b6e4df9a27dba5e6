/*
 * Offers a fixed amount of a resource for a video while the shop's shared video count lasts.
 * Enabling refreshes the label and listens for shop updates, and disabling stops listening. A
 * finished video takes one from the count, spawns the reward, rewrites the label and then raises
 * the static event for other listeners.
 */
using System.Globalization;
using Korvane.Engine;
using Korvane.Services.Ads;
using Korvane.UI.Windows;

namespace Korvane.UI;

/// <summary>The game-over offer of crowns for a video, from the same daily allowance as the shop's video packs.</summary>
public class GameOverVideoComponent : AdButtonComponent
{
    public const string AdTagName = "GameOverVideoCrowns";
    public const string TitleKey = "Shop Video Title";

    [Data] private Label? _textMsg;
    [Data] private RectTransform? _spawnRect;
    [Data] private ResourceType resourceType = ResourceType.Crowns;
    [Data] private int _crownsAmount = 50;

    private Action? _onUpdateShop;

    public static event Action? updatetext;

    public static bool IsAvailable => GameData.Shop.ShopItemVideoNum > 0 && AdManager.IsRewardedVideoAdReady;

    protected override void OnCreated()
    {
        AdTag = AdTagName;
        base.OnCreated();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // Called before the label is written, so that a count it changes is already the one shown.
        ShopVideoPacksView.CheckDataTime();
        WriteLabel();
        OnAdFinished = OnFinished;
        ShopVideoPacksView.UpdateShop += _onUpdateShop ??= WriteLabel;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        ShopVideoPacksView.UpdateShop -= _onUpdateShop;
    }

    private void WriteLabel()
    {
        if (_textMsg is not null)
            _textMsg.Text = LocalizationText.GetText(TitleKey) + GameData.Shop.ShopItemVideoNum.ToString(CultureInfo.InvariantCulture);
    }

    private void OnFinished()
    {
        // Tested before the decrement: only a video taken from the full daily count stamps the
        // time, and later ones leave that stamp alone.
        if (GameData.Shop.ShopItemVideoNum == ShopVideoPacksView.DailyVideos)
            GameData.Shop.CheckShopDateTime = UnbiasedTime.Now;
        GameData.Shop.ShopItemVideoNum--;
        ResourceRewardEffect.Spawn(resourceType, _crownsAmount, _spawnRect);
        WriteLabel();
        updatetext?.Invoke();
    }

    internal static new void ResetState() => updatetext = null;
}
