namespace Korvane.Engine;

/// <summary>
/// The native part where there is none (desktop, headless): every call succeeds at once, answers true
/// and is remembered, so a run can be checked for what it asked of the native part.
/// </summary>
public sealed class StandInNativePlatform : INativePlatform
{
    private readonly List<NativeCall> _calls = [];

    public IReadOnlyList<NativeCall> Calls => _calls;

    public void Call(string className, string method, params string[] arguments) => Record(className, method, arguments);

    public bool CallBool(string className, string method, params string[] arguments)
    {
        Record(className, method, arguments);
        return true;
    }

    private void Record(string className, string method, string[] arguments)
    {
        _calls.Add(new NativeCall(className, method, arguments));
        Log.Debug($"Native call {className}.{method}({string.Join(", ", arguments)})");
    }
}
