namespace Korvane.Engine;

/// <summary>If: a trigger is set or a bool is true; IfNot: a bool is false; the rest compare a number.</summary>
public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }
