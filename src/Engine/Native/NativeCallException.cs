namespace Korvane.Engine;

/// <summary>A native call whose class or method the native part does not have.</summary>
public sealed class NativeCallException(string message) : Exception(message);
