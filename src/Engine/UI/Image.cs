using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Draws a sprite over its rectangle: stretched (simple), nine-sliced by the sprite's border, or
/// partly revealed (filled, by fill amount, method and origin). Without a sprite it is a plain rectangle of its colour.
/// </summary>
public sealed class Image : Graphic, ILayoutSource, IAnimatedSprite
{
    [Data("Sprite")] private Sprite? _sprite;
    public Sprite? Sprite { get => _sprite; set => SetLayoutInput(ref _sprite, value, true); }
    [Data("ImageType")] private ImageType _imageType;
    public ImageType ImageType { get => _imageType; set => SetLayoutInput(ref _imageType, value, true); }
    [Data] public bool PreserveAspect;
    [Data] public FillMethod FillMethod = FillMethod.Horizontal;
    [Data] public int FillOrigin;
    [Data] public bool FillClockwise = true;
    [Data] private float _fillAmount = 1f;

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    Sprite? IAnimatedSprite.AnimatedSprite
    {
        get => Sprite;
        set => Sprite = value;
    }

    /// <summary>The sprite's own size in canvas units (its world size times pixels per unit).</summary>
    public Vector2 NativeSize => Sprite is null ? Vector2.Zero : Sprite.Size * Sprite.PixelsPerUnit;

    /// <summary>Sizes the rectangle to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null)
            return;
        var rect = RectTransform;
        var native = NativeSize;
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = native;
    }

    /// <summary>
    /// The part of the rectangle the sprite is drawn in (local space): the whole rectangle, or with
    /// <see cref="PreserveAspect"/> the largest centred part with the sprite's proportions.
    /// </summary>
    public UIRect DrawRect
    {
        get
        {
            var r = RectTransform.Rect;
            if (!PreserveAspect || Sprite is null || Sprite.Size.X <= 0 || Sprite.Size.Y <= 0 || r.Width <= 0 || r.Height <= 0)
                return r;
            var aspect = Sprite.Size.X / Sprite.Size.Y;
            var pivot = RectTransform.Pivot;
            if (r.Width / r.Height > aspect)
            {
                var w = r.Height * aspect;
                return new UIRect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
            }
            var h = r.Width / aspect;
            return new UIRect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
        }
    }

    /// <summary>For horizontal and vertical fills: the revealed part of <see cref="DrawRect"/>.</summary>
    public UIRect FilledRect
    {
        get
        {
            var r = DrawRect;
            if (ImageType != ImageType.Filled)
                return r;
            return FillMethod switch
            {
                FillMethod.Horizontal when FillOrigin == 1 => new UIRect(r.XMax - r.Width * _fillAmount, r.Y, r.Width * _fillAmount, r.Height),
                FillMethod.Horizontal => new UIRect(r.X, r.Y, r.Width * _fillAmount, r.Height),
                FillMethod.Vertical when FillOrigin == 1 => new UIRect(r.X, r.YMax - r.Height * _fillAmount, r.Width, r.Height * _fillAmount),
                FillMethod.Vertical => new UIRect(r.X, r.Y, r.Width, r.Height * _fillAmount),
                _ => r,
            };
        }
    }

    void ILayoutSource.CalculateLayout(int axis, out float min, out float preferred, out float flexible)
    {
        min = 0f;
        flexible = 0f;
        var native = NativeSize;
        preferred = ImageType == ImageType.Sliced && Sprite is not null
            ? (axis == 0 ? Sprite.Border.X + Sprite.Border.Z : Sprite.Border.Y + Sprite.Border.W) * Sprite.PixelsPerUnit
            : axis == 0 ? native.X : native.Y;
    }
}
