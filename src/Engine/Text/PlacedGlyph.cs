namespace Korvane.Engine;

/// <summary>
/// One character of a laid-out text: its left edge from the box's left, its line, and the index of
/// the character in the source text (so markup can map back).
/// </summary>
public readonly record struct PlacedGlyph(int Codepoint, float X, float Advance, int Line, int SourceIndex);
