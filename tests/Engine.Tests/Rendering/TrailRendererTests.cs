/*
 * Drives a TrailRenderer through a headless host, frame by frame, to check when points are added,
 * how they age and when they go.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Rendering;

public sealed class TrailRendererTests
{
    [Fact]
    public void Points_are_kept_as_the_object_moves_and_dropped_after_the_trail_time()
    {
        var host = new HeadlessHost(new RuntimeOptions { AssetsRoot = Path.GetTempPath() });
        var o = new SceneObject("Dash");
        var trail = o.AddComponent<TrailRenderer>();
        trail.Time = 0.25f;
        trail.MinVertexDistance = 0.5f;

        for (var i = 0; i < 10; i++)
        {
            o.Transform.Position = new Vector3(i * 0.2f, 0f, 0f);
            host.Step();
        }
        // Moved 1.8 units in steps of 0.2: a point every 0.6 units (three steps).
        Assert.Equal(4, trail.PositionCount);
        Assert.Equal(0f, trail.GetPosition(0).X, 4);
        // Age is a share of the trail time: nine frames of 1/60 s are 0.15 s, and 0.15 / 0.25 is
        // 0.6.
        Assert.InRange(trail.GetAge(0), 0.5f, 1f);

        // The object stands still for longer than the trail time, so points expire and none
        // replace them.
        host.RunSeconds(0.3f);
        Assert.Equal(0, trail.PositionCount);

        o.Transform.Position = new Vector3(5f, 0f, 0f);
        host.Step();
        Assert.Equal(1, trail.PositionCount);
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
    }
}
