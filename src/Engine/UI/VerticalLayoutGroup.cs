/*
 * Tells the base class to lay out vertically; adds nothing else.
 */
namespace Korvane.Engine;

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}
