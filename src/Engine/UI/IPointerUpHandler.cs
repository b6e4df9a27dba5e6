/*
 * Runs at release, or earlier when a drag on another object begins.
 */
namespace Korvane.Engine;

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}
