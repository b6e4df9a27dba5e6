namespace Korvane.Engine;

/// <summary>One call made to the native part.</summary>
public sealed record NativeCall(string ClassName, string Method, IReadOnlyList<string> Arguments);
