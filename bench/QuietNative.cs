using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>
/// A native part that answers and remembers nothing: the headless stand-in keeps every call, and some
/// are asked often (a page's video every frame, a vibration at every hit), as the desktop's keeps none.
/// </summary>
internal sealed class QuietNative : INativePlatform
{
    public void Call(string className, string method, params string[] arguments)
    {
    }

    public bool CallBool(string className, string method, params string[] arguments) => true;
}
