namespace Korvane.Engine;

/// <summary>
/// The app's native part, reached by class and method name with string arguments. Calls answer at
/// once (nothing, or a flag); anything the native part reports later arrives as an engine message
/// (<see cref="Messages.Post"/>) to the bridge object named by the caller.
/// </summary>
public interface INativePlatform
{
    /// <summary>Calls a static method of a native class.</summary>
    /// <exception cref="NativeCallException">the class or the method does not exist</exception>
    void Call(string className, string method, params string[] arguments);

    /// <summary>Calls a static method of a native class that answers a flag.</summary>
    /// <exception cref="NativeCallException">the class or the method does not exist</exception>
    bool CallBool(string className, string method, params string[] arguments);
}
