namespace Korvane.Engine;

/// <summary>
/// The native part where there is none (desktop, headless): every call succeeds at once, answers true
/// and is remembered, so a run can be checked for what it asked of the native part (a query repeated
/// back to back is remembered once).
/// </summary>
public sealed class StandInNativePlatform : INativePlatform
{
    private readonly List<NativeCall> _calls = [];

    public IReadOnlyList<NativeCall> Calls => _calls;

    public void Call(string className, string method, params string[] arguments) => Record(className, method, arguments);

    public bool CallBool(string className, string method, params string[] arguments)
    {
        // Placements poll some queries every frame: one asked again right after itself, with no
        // arguments, is remembered once, so a long run's list and log do not grow by a line a frame.
        if (arguments.Length == 0 && _calls.Count > 0 && _calls[^1] is { Arguments.Count: 0 } last
            && last.Method == method && last.ClassName == className)
            return true;
        Record(className, method, arguments);
        return true;
    }

    private void Record(string className, string method, string[] arguments)
    {
        _calls.Add(new NativeCall(className, method, arguments));
        Log.Debug($"Native call {className}.{method}({string.Join(", ", arguments)})");
    }
}
