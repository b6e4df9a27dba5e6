using Korvane.Engine;

namespace Korvane.Engine.Tests.Scheduling;

/// <summary>
/// Marks the frame phases in a log: "F3" after its frame hook of frame 3, "L3" late, "P3" physics,
/// "D3" drawing (as the render backend of its runtime).
/// </summary>
internal sealed class Ticker : Behaviour, IRenderBackend
{
    public List<string> Log { get; set; } = [];
    public Action? InFrame { get; set; }

    private int Frame => SceneObject.Runtime!.Clock.FrameCount;

    protected internal override void OnFrame()
    {
        Log.Add($"F{Frame}");
        InFrame?.Invoke();
    }

    protected internal override void OnLateFrame() => Log.Add($"L{Frame}");
    protected internal override void OnPhysicsStep() => Log.Add($"P{Frame}");

    public void Draw(Runtime runtime) => Log.Add($"D{Frame}");
}
