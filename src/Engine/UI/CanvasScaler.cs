using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Scales a canvas with the screen: the reference resolution is what the interface was laid out for;
/// the match blends (in log space) between following the width (0) and the height (1).
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    [Data] public CanvasScaleMode ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    [Data] public Vector2 ReferenceResolution = new(1080f, 1920f);
    [Data] public float MatchWidthOrHeight;

    /// <summary>The factor of the constant pixel size mode.</summary>
    [Data] public float ConstantScaleFactor = 1f;

    internal override void EnterPlay(Runtime runtime) => GetComponent<Canvas>()?.FindScaler();

    internal override void ExitPlay(Runtime runtime) => GetComponent<Canvas>()?.FindScaler();

    public float ScaleFactorFor(Vector2 screen)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0)
            return ConstantScaleFactor > 0 ? ConstantScaleFactor : 1f;
        var logWidth = MathF.Log2(screen.X / ReferenceResolution.X);
        var logHeight = MathF.Log2(screen.Y / ReferenceResolution.Y);
        var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }
}
