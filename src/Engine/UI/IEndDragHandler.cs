/*
 * Runs on release, after pointer up and any click, if dragging had begun.
 */
namespace Korvane.Engine;

public interface IEndDragHandler
{
    void OnEndDrag(PointerEvent e);
}
