using Korvane.Engine;
using Korvane.Enviroment;
using Korvane.Game.Tests.Foundation;

namespace Korvane.Game.Tests.DayNight;

/// <summary>
/// A controller over a sky with one five-part day of 10 s parts, each part with its own plain colours,
/// shared by every world. It records the announced parts.
/// </summary>
public sealed class DayNightFixture : IDisposable
{
    public static readonly Color[] Sprites =
    [
        new(0.9f, 0.8f, 0.7f), new(1f, 1f, 1f), new(0.8f, 0.6f, 0.5f), new(0.5f, 0.5f, 0.7f), new(0.2f, 0.3f, 0.5f),
    ];

    public DayNightFixture()
    {
        Host = new GameTestHost();
        LevelController.ResetState();
        var parts = new DayPartDescription[5];
        for (var i = 0; i < parts.Length; i++)
            parts[i] = new DayPartDescription(new Color(0.1f * i, 0f, 0f), new Color(0f, 0.1f * i, 0f), Sprites[i], PartLength);
        var day = new SceneObject("Day").AddComponent<DayData>();
        day.Configure(new System.Numerics.Vector2(0.02f, 0f), parts);
        Sky = new SceneObject("Sky").AddComponent<SpriteRenderer>();
        Sky.Material = new Material(Shaders.Sky);
        Controller = new SceneObject("DayNight").AddComponent<DayNightController>();
        var days = new DayData?[7];
        Array.Fill(days, day);
        Controller.Configure(Sky, days, new Color(1f, 1f, 0.9f));
        DayNightController.DayPartChanged += Record;
    }

    public const float PartLength = 10f;

    public GameTestHost Host { get; }
    public SpriteRenderer Sky { get; }
    public DayNightController Controller { get; }
    public List<DayPartName> Announced { get; } = [];

    public Material SkyMaterial => Sky.Material!;

    /// <summary>One frame of the given game time: frames are capped, so the time scale stretches the longest.</summary>
    public void Frame(float seconds)
    {
        var clock = Host.Runtime.Clock;
        clock.TimeScale = seconds / Clock.MaxFrameTime;
        Host.Runtime.Frame(Clock.MaxFrameTime);
        clock.TimeScale = 1f;
    }

    private void Record(DayPartName part) => Announced.Add(part);

    public void Dispose()
    {
        DayNightController.DayPartChanged -= Record;
        LevelController.ResetState();
        Host.Dispose();
    }

    public static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
        Assert.Equal(expected.A, actual.A, 3);
    }
}
