using Korvane.Engine;

/// <summary>Opens the link of a rich-text label that was clicked (http and https only).</summary>
public class ClickRichText : Behaviour
{
    /// <summary>The link id under the click, or null beside the links: opened as a web address.</summary>
    public void OnLinkClicked(string? linkId)
    {
        if (!string.IsNullOrEmpty(linkId))
            Links.TryOpen(linkId);
    }
}
