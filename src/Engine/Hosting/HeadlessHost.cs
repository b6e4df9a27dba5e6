namespace Korvane.Engine;

/// <summary>
/// Runs a runtime without a window on a fixed frame time, so every run with the same inputs gives
/// the same frames. Tests script touches through <see cref="Touches"/>.
/// </summary>
public sealed class HeadlessHost : IInputSource
{
    public HeadlessHost(RuntimeOptions? options = null, float frameTime = 1f / 60f)
    {
        FrameTime = frameTime;
        Runtime = new Runtime(options);
        Runtime.InputSource = this;
    }

    public Runtime Runtime { get; }
    public float FrameTime { get; set; }
    public TouchTracker Touches { get; } = new();

    /// <summary>Press the back key on the next frame.</summary>
    public bool BackPressedNextFrame { get; set; }

    /// <summary>Extra input for the next frame (the autoplay, a test script).</summary>
    public IInputSource? Script { get; set; }

    public void Step() => Runtime.Frame(FrameTime);

    public void Run(int frames)
    {
        for (var i = 0; i < frames && !Runtime.QuitRequested; i++)
            Step();
    }

    /// <summary>Steps until the condition holds or the frame budget is spent; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Step();
        }
        return condition();
    }

    public void RunSeconds(float seconds) => Run((int)MathF.Ceiling(seconds / FrameTime));

    void IInputSource.Sample(InputState input, float deltaTime)
    {
        input.Clear();
        Script?.Sample(input, deltaTime);
        Touches.Emit(input, deltaTime);
        if (BackPressedNextFrame)
        {
            input.BackPressed = true;
            BackPressedNextFrame = false;
        }
    }
}
