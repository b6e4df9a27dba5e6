using System.Reflection;

namespace Korvane.Engine;

/// <summary>
/// What the engine does with an exception out of a game hook: bad content stops the game with its
/// one message (the hooks that fail after it only echo it, so they stay quiet); any other fault is
/// logged with its stack and the game plays on.
/// </summary>
internal static class HookFault
{
    public static void Report(Exception e, string what, object? context)
    {
        if (e is TargetInvocationException { InnerException: { } inner })
            e = inner;
        var runtime = Runtime.Current;
        if (e is ContentException content && runtime is not null)
        {
            runtime.StopOnContentError(content);
            return;
        }
        if (runtime?.ContentError is not null)
            return;
        Log.Error($"{what} failed: {e}", context);
    }
}
