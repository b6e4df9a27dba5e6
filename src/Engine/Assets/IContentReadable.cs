namespace Korvane.Engine;

/// <summary>
/// A value type of the game that reads itself from content (a duration written "1d 2h", a date).
/// The binder makes an instance with its parameterless constructor and calls <see cref="Read"/>.
/// </summary>
public interface IContentReadable
{
    /// <summary>Reads the value; throw <see cref="FormatException"/> for bad text, the binder adds the location.</summary>
    void Read(ContentNode node);
}
