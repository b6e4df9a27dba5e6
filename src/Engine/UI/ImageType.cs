/*
 * Decides whether Image prefers its border size (Sliced) and applies its fill (Filled).
 */
namespace Korvane.Engine;

public enum ImageType { Simple, Sliced, Filled }
