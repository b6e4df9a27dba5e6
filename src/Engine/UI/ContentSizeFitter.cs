namespace Korvane.Engine;

/// <summary>Sizes its own rectangle to the minimum or preferred size of its content, per axis.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    [Data] public FitMode HorizontalFit;
    [Data] public FitMode VerticalFit;
}
