namespace Korvane.Engine.Tests.UI;

/// <summary>Records the press, click and hover events it receives as "name:event" (like a button; it doesn't drag).</summary>
internal sealed class PointerProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler
{
    public List<string> Log { get; set; } = [];

    public void OnPointerDown(PointerEvent e) => Log.Add($"{Name}:down");
    public void OnPointerUp(PointerEvent e) => Log.Add($"{Name}:up");
    public void OnPointerClick(PointerEvent e) => Log.Add($"{Name}:click");
    public void OnPointerEnter(PointerEvent e) => Log.Add($"{Name}:enter");
    public void OnPointerExit(PointerEvent e) => Log.Add($"{Name}:exit");
}
