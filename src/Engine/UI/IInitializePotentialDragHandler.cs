/*
 * Runs at press, after pointer down, before any movement is measured.
 */
namespace Korvane.Engine;

public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEvent e);
}
