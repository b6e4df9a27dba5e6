namespace Korvane.Engine;

/// <summary>Base of what an interface element draws: a colour, and whether it catches pointers.</summary>
public abstract class Graphic : Behaviour, IAnimatedColor
{
    [Data] public Color Color = Color.White;
    [Data] public bool RaycastTarget = true;

    /// <summary>Optional shader ("UI/Default", "UI/Grayscale").</summary>
    [Data] public Material? Material;

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>The canvas this graphic is drawn by (the nearest one above it).</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    Color IAnimatedColor.AnimatedColor
    {
        get => Color;
        set => Color = value;
    }
}
