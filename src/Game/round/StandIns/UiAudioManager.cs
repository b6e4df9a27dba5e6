using Korvane.Engine;

/// <summary>Stand-in for the interface sounds until they are built.</summary>
public class UiAudioManager : Behaviour
{
}
