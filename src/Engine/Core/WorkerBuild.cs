namespace Korvane.Engine;

/// <summary>
/// Marks the worker threads that build content ahead (a scene, templates). Building makes components
/// (constructors, field initialisers) but runs none of their hooks; what is shared with the game's
/// thread without a lock must not be touched there, and the game's random numbers are checked.
/// </summary>
public static class WorkerBuild
{
    [ThreadStatic] private static int t_depth;

    /// <summary>True on a thread building content ahead of its load.</summary>
    public static bool OnThisThread => t_depth > 0;

    /// <summary>Runs a build ahead on this (worker) thread.</summary>
    public static T Run<T>(Func<T> build)
    {
        t_depth++;
        try
        {
            return build();
        }
        finally
        {
            t_depth--;
        }
    }
}
