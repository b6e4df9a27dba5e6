/*
 * Picks CanvasScaler's constant factor or a screen-to-reference ratio, which falls back to the
 * constant when a size is not positive.
 */
namespace Korvane.Engine;

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }
