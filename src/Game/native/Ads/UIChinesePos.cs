using System.Numerics;
using Korvane.Engine;

namespace Korvane.Services.Ads;

/// <summary>Keeps room for a banner under the interface; this channel shows none.</summary>
public sealed class UIChinesePos : SceneSingleton<UIChinesePos>
{
    public const string NoBannerMessage = "此渠道没有Bannner";

    [Data] private RectTransform? _uiContainer;

    protected override void OnCreated()
    {
        base.OnCreated();
        InitAdPos();
    }

    public void InitAdPos() => Log.Info(NoBannerMessage, this);

    public void ResetPos()
    {
        if (_uiContainer is not null)
            _uiContainer.OffsetMin = Vector2.Zero;
    }
}
