using System.Globalization;

namespace Korvane.UI;

/// <summary>Stand-in for the shop's video packs until the shop lands: the daily refill of the videos for crowns and its event.</summary>
public static class ShopVideoPacksView
{
    public const int DailyVideos = 10;

    public static event Action? UpdateShop;

    /// <summary>A new local day refills the allowance.</summary>
    public static void CheckDataTime()
    {
        var today = int.Parse(UnbiasedTime.Now.ToString("yyyyMMdd", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        var last = int.Parse(GameData.Shop.CheckShopDateTime.ToString("yyyyMMdd", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        if (today > last)
            GameData.Shop.ShopItemVideoNum = DailyVideos;
    }

    internal static void RaiseUpdateShop() => UpdateShop?.Invoke();

    internal static void ResetState() => UpdateShop = null;
}
