namespace Korvane.Engine;

/// <summary>A handle of one class of the native part, so callers name the class once.</summary>
public sealed class NativeClass(INativePlatform platform, string className)
{
    public string ClassName { get; } = className;

    public void CallStatic(string method, params string[] arguments) => platform.Call(ClassName, method, arguments);

    public bool CallStaticBool(string method, params string[] arguments) => platform.CallBool(ClassName, method, arguments);
}
