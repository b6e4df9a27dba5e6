namespace Korvane.Engine;

/// <summary>Overrides the sizes an element reports to layout groups; a negative value leaves that one alone.</summary>
public sealed class LayoutElement : Behaviour
{
    [Data] public bool IgnoreLayout;
    [Data] public float MinWidth = -1f;
    [Data] public float MinHeight = -1f;
    [Data] public float PreferredWidth = -1f;
    [Data] public float PreferredHeight = -1f;
    [Data] public float FlexibleWidth = -1f;
    [Data] public float FlexibleHeight = -1f;
}
