/*
 * Runs after pointer up when the release finds the pressed object again.
 */
namespace Korvane.Engine;

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}
