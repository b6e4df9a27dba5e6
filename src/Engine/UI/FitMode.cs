/*
 * Selects how ContentSizeFitter sizes an axis; Unconstrained is zero, so fields left unset start
 * there.
 */
namespace Korvane.Engine;

public enum FitMode { Unconstrained, MinSize, PreferredSize }
