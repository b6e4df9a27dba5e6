/*
 * Insets the interface container when the screen's height-to-width ratio falls outside a fixed
 * band. Apply runs at creation and on each orientation change, picks an offset set and hands it to
 * UpdateContainerTransform, which sets the container's edges and the scaler's match.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Services.Ads;

namespace Korvane.UI;

/// <summary>Pads the interface container on very tall or very wide screens, by orientation.</summary>
public class ResolutionHandler : Behaviour
{
    /// <summary>
    /// Both limits are height divided by width: 2400 by 1080 upright gives about 2.22, above this
    /// one, and on its side 0.45, below WideRatio.
    /// </summary>
    public const float TallRatio = 2.05f;
    public const float WideRatio = 0.5f;

    [Data] private RectTransform? _canvasContainer;
    [Data] private CanvasScaler? _canvasScaler;
    [Data] private ResolutionOffset _androidPortraitOffset = new();
    [Data] private ResolutionOffset _androidLandscapeOffset = new();
    [Data] private ResolutionOffset _iosPortraitOffset = new();
    [Data] private ResolutionOffset _iosLandscapeOffset = new();

    private Action? _onOrientationChanged;

    protected override void OnCreated()
    {
        GameplayCamera.OrientationChanged += _onOrientationChanged ??= Apply;
        Apply();
    }

    protected override void OnDestroyed() => GameplayCamera.OrientationChanged -= _onOrientationChanged;

    public void Apply()
    {
        var screen = Runtime!.ScreenSize;
        // The width check also keeps the division below from dividing by zero.
        if (screen.X <= 0f || _canvasScaler is null || _canvasContainer is null)
            return;
        var ratio = screen.Y / screen.X;
        // The limits themselves count as inside the band, and the container and scaler are then
        // left as they are.
        if (ratio is <= TallRatio and >= WideRatio)
            return;
        var portrait = GameplayCamera.HasInstance ? GameplayCamera.Instance.IsPortrait : screen.Y > screen.X;
        UpdateContainerTransform(_canvasScaler, _canvasContainer, portrait ? _androidPortraitOffset : _androidLandscapeOffset, 1, 1);
    }

    public static void UpdateContainerTransform(CanvasScaler scaler, RectTransform containerTransform, ResolutionOffset offsets, int baseWidth, int baseHeight)
    {
        // A zero reference size becomes 1, which avoids an integer division by zero or an infinite
        // offset.
        var width = offsets.Width == 0 ? 1f : offsets.Width;
        var height = offsets.Height == 0 ? 1f : offsets.Height;
        var padding = offsets.Padding;
        // Padding is scaled from the reference size to the base size: a top padding of 96 at
        // height 1920 becomes -0.05 times baseHeight. Top and right are negated because insetting
        // the upper corner means moving it down and left.
        containerTransform.OffsetMax = new Vector2(-padding.Right / width * baseWidth, -padding.Top / height * baseHeight);
        containerTransform.OffsetMin = new Vector2(padding.Left / width * baseWidth, padding.Bottom / height * baseHeight);
        scaler.MatchWidthOrHeight = offsets.ScalerMultiplier;
        UIChinesePos.Instance.InitAdPos();
    }

    /// <summary>A padding measured at a reference resolution, and the scaler's width-or-height match.</summary>
    public sealed class ResolutionOffset
    {
        [Data] private int _width = 1080;
        [Data] private int _height = 1920;
        [Data] private RectOffset _padding = new();
        [Data] private float _scalerMultiplier = 0.5f;

        public int Width => _width;
        public int Height => _height;
        public RectOffset Padding => _padding;
        public float ScalerMultiplier => _scalerMultiplier;
    }
}
