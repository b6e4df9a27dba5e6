namespace Korvane.Engine;

/// <summary>Sizes its own rectangle to the minimum or preferred size of its content, per axis.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    [Data("HorizontalFit")] private FitMode _horizontalFit;
    public FitMode HorizontalFit { get => _horizontalFit; set => SetLayoutInput(ref _horizontalFit, value, false); }
    [Data("VerticalFit")] private FitMode _verticalFit;
    public FitMode VerticalFit { get => _verticalFit; set => SetLayoutInput(ref _verticalFit, value, false); }
}
