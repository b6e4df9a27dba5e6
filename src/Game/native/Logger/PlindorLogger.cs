/*
 * Writes the native layer's messages to the engine log at matching levels, and only while bDebug
 * is true. NativeBridge sets that switch from a native callback.
 */
using Korvane.Engine;

namespace Plindor.Scripts.Logger;

/// <summary>The SDK's own log: silent until the native part switches it on.</summary>
public static class PlindorLogger
{
    public const string TAG = "Plindor Logger: ";

    /// <summary>
    /// Callers also read this directly, to avoid building a message that would be dropped.
    /// </summary>
    public static bool bDebug;

    public static void SetDebug(bool value) => bDebug = value;

    public static bool GetDebug() => bDebug;

    public static void Log(string info, object? context = null)
    {
        // The full name is needed because plain Log means this method here. The message is a
        // format argument, so braces in it print as they are.
        if (bDebug)
            Korvane.Engine.Log.Info(string.Format("{0}{1}", TAG, info), context);
    }

    public static void LogWarning(string info, object? context = null)
    {
        if (bDebug)
            Korvane.Engine.Log.Warning(string.Format("{0}{1}", TAG, info), context);
    }

    public static void LogError(string info, object? context = null)
    {
        if (bDebug)
            Korvane.Engine.Log.Error(string.Format("{0}{1}", TAG, info), context);
    }

    public static void LogException(Exception exception, object? context = null)
    {
        // Writes the exception's full text, stack trace included, without the tag.
        if (bDebug)
            Korvane.Engine.Log.Error(exception.ToString(), context);
    }
}
