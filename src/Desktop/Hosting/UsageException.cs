namespace Korvane.Desktop;

/// <summary>The command line asked for something that cannot be done; the message says what.</summary>
public sealed class UsageException(string message) : Exception(message);
