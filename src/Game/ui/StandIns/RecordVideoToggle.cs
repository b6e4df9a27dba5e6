namespace Korvane.UI;

/// <summary>Stand-in for the recording toggle until its issue lands: shown and hidden like any element.</summary>
public class RecordVideoToggle : DisplayableComponent
{
    public static bool IsRecording => false;
}
