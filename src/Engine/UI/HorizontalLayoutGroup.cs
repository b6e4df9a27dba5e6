/*
 * Makes x the main axis of the shared row or column layout.
 */
namespace Korvane.Engine;

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}
