/*
 * Holds settings read while laying out: LayoutRebuilder.Calculate puts each non-negative size in
 * place of the largest its element's layout sources gave, and LayoutGroup.CollectChildren leaves
 * out a child whose enabled element ignores layout.
 */
namespace Korvane.Engine;

/// <summary>Overrides the sizes an element reports to layout groups; a negative value leaves that one alone.</summary>
public sealed class LayoutElement : Behaviour
{
    [Data("IgnoreLayout")] private bool _ignoreLayout;
    public bool IgnoreLayout { get => _ignoreLayout; set => SetLayoutInput(ref _ignoreLayout, value, true); }
    /// <summary>
    /// Zero counts as set: it drops the minimum to 0 whatever the content asks.
    /// </summary>
    [Data("MinWidth")] private float _minWidth = -1f;
    public float MinWidth { get => _minWidth; set => SetLayoutInput(ref _minWidth, value, true); }
    [Data("MinHeight")] private float _minHeight = -1f;
    public float MinHeight { get => _minHeight; set => SetLayoutInput(ref _minHeight, value, true); }
    /// <summary>
    /// Never ends below the minimum: MinWidth 100 with PreferredWidth 60 gives 100.
    /// </summary>
    [Data("PreferredWidth")] private float _preferredWidth = -1f;
    public float PreferredWidth { get => _preferredWidth; set => SetLayoutInput(ref _preferredWidth, value, true); }
    [Data("PreferredHeight")] private float _preferredHeight = -1f;
    public float PreferredHeight { get => _preferredHeight; set => SetLayoutInput(ref _preferredHeight, value, true); }
    /// <summary>
    /// Replaces rather than adds: 0 over a source's 1 gives 0.
    /// </summary>
    [Data("FlexibleWidth")] private float _flexibleWidth = -1f;
    public float FlexibleWidth { get => _flexibleWidth; set => SetLayoutInput(ref _flexibleWidth, value, true); }
    [Data("FlexibleHeight")] private float _flexibleHeight = -1f;
    public float FlexibleHeight { get => _flexibleHeight; set => SetLayoutInput(ref _flexibleHeight, value, true); }
}
