/*
 * Runs on the press's drag object once movement reaches DragThreshold.
 */
namespace Korvane.Engine;

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEvent e);
}
