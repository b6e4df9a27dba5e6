namespace Korvane.Engine;

/// <summary>Normal follows the time scale; UnscaledTime plays on while the game is paused.</summary>
public enum AnimatorUpdateMode { Normal, UnscaledTime }
