using Korvane.Engine;
using Plindor.Scripts.Native;

namespace Korvane.Game.Tests.Native;

/// <summary>
/// The native part as a test scripts it: every call is recorded, flag queries answer what the test
/// set (true by default), and a call can be answered with callbacks sent to the bridge object.
/// </summary>
public sealed class FakeNativePlatform : INativePlatform
{
    private readonly Dictionary<string, List<(string Handler, string Argument)>> _replies = [];

    public List<NativeCall> Calls { get; } = [];

    public Dictionary<string, bool> Answers { get; } = [];

    public IEnumerable<string> Methods => Calls.Select(static c => c.Method);

    /// <summary>Callbacks sent (as engine messages, so they arrive on the next frame) each time the method is called.</summary>
    public void ReplyTo(string method, params (string Handler, string Argument)[] callbacks) => _replies[method] = [.. callbacks];

    public void Send(string handler, string argument) =>
        Runtime.Current!.Messages.Post(NativeBridgeCalls.MessageTargetName, handler, argument);

    public void Call(string className, string method, params string[] arguments)
    {
        Calls.Add(new NativeCall(className, method, arguments));
        if (_replies.TryGetValue(method, out var callbacks))
            foreach (var (handler, argument) in callbacks)
                Send(handler, argument);
    }

    public bool CallBool(string className, string method, params string[] arguments)
    {
        Calls.Add(new NativeCall(className, method, arguments));
        return Answers.GetValueOrDefault(method, true);
    }
}
