using Korvane.Engine;

namespace Korvane.UI;

/// <summary>A second hit area of another control: its own click while interactive, and the same pointer event to the main control always.</summary>
public class AuxilaryButtonComponent : ButtonComponent
{
    [Data] private Component? _mainClickHandler;

    public override void OnPointerClick(PointerEvent e)
    {
        ProcessPointerClick(e);
        (_mainClickHandler as IPointerClickHandler)?.OnPointerClick(e);
    }
}
