namespace Korvane.Engine;

/// <summary>The writing systems the game has a font for.</summary>
public enum TextScript { Latin, Cyrillic, Arabic, Cjk }
