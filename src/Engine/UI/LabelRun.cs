using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// A piece of one line of a laid-out label in one style: text, or an inline sprite. The position is the
/// run's upper-left corner in the label's local space (y up); the text is already in visual order.
/// Link: the id of the link tag the run lies in, if any.
/// </summary>
public readonly record struct LabelRun(string Text, Sprite? Sprite, Vector2 Position, float Width, float FontSize, Color Color, bool Bold, string? Link = null);
