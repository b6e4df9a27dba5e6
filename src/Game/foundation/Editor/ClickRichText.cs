using Korvane.Engine;

/// <summary>Opens the link of a rich-text label that was clicked (http and https only).</summary>
public class ClickRichText : Behaviour, IPointerClickHandler
{
    // The interface is drawn over the screen, so the click's pixels are the label's world space.
    public void OnPointerClick(PointerEvent e)
    {
        if (GetComponent<Label>() is not { } label)
            return;
        OnLinkClicked(label.FindLink(label.RectTransform.ScreenToLocal(e.Position)));
    }

    /// <summary>The link id under the click, or null beside the links: opened as a web address.</summary>
    public void OnLinkClicked(string? linkId)
    {
        if (!string.IsNullOrEmpty(linkId))
            Links.TryOpen(linkId);
    }
}
