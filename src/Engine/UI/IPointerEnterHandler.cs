/*
 * Runs before pointer down when a touch starts on the element.
 */
namespace Korvane.Engine;

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEvent e);
}
