/*
 * The object found for this at touch start also becomes the press target.
 */
namespace Korvane.Engine;

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}
