/*
 * The receiver is found at press and called for nonzero moves while dragging.
 */
namespace Korvane.Engine;

public interface IDragHandler
{
    void OnDrag(PointerEvent e);
}
