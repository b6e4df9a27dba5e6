using Korvane.Engine;

namespace Korvane.UI.Components;

/// <summary>
/// Marks an element authored to sit on another one, as a badge on a button's corner or a counter on
/// its icon: the layout check lets it (and what lies beneath it) overlap.
/// </summary>
public sealed class LayoutBadge : Behaviour
{
}
