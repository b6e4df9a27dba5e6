/*
 * Also runs at release, since lifting the finger clears the hover.
 */
namespace Korvane.Engine;

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEvent e);
}
