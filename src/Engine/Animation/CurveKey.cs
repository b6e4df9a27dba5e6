/*
 * Pairs a time with the value a curve takes there.
 */
namespace Korvane.Engine;

public record struct CurveKey(float Time, float Value);
