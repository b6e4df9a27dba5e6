/*
 * Sets whether TextLayout.Build shifts a line by none, half or all of its spare width.
 */
namespace Korvane.Engine;

public enum TextAlignment { Left, Center, Right }
