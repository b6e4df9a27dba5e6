/*
 * Tells how a parameter's float starting value is meant to be read.
 */
namespace Korvane.Engine;

public enum AnimatorParameterType { Trigger, Bool, Int, Float }
