/*
 * Checks the day and night cycle by running DayNightFixture frame by frame and reading the static
 * part name, the announced parts and the sky material's shader values. The fixture's part i has a
 * sky red and a bottom green of 0.1 * i, so an expected colour lies between the previous part's
 * value and the current one's. The controller starts 2.5 s into a 10 s Noon, and the first frame
 * of each test adds 0.5 s, which leaves it at 3 s.
 */
using Korvane.Engine;
using Korvane.Enviroment;
using static Korvane.Game.Tests.DayNight.DayNightFixture;

namespace Korvane.Game.Tests.DayNight;

public class DayNightCycleTests
{
    [Fact]
    public void Starts_a_quarter_through_noon_moving_from_sunrise_colours()
    {
        using var f = new DayNightFixture();
        f.Frame(0.5f);

        Assert.Equal([DayPartName.Noon], f.Announced);
        Assert.Equal(DayPartName.Noon, DayNightController.DayPartName);
        // 2.5 s of the start plus this frame, of a 10 s part, along a linear curve.
        var t = (0.25f * PartLength + 0.5f) / PartLength;
        AssertColor(new Color(0.1f * t, 0f, 0f), f.SkyMaterial.GetColor(Shaders.TargetColor));
        AssertColor(new Color(0f, 0.1f * t, 0f), f.SkyMaterial.GetColor(Shaders.BaseColor));
    }

    [Fact]
    public void A_frame_past_the_end_of_a_part_enters_the_next_with_the_overshoot()
    {
        using var f = new DayNightFixture();
        f.Frame(0.5f);
        f.Frame(8f); // 2.5 + 0.5 + 8 = 11: one second into Sunset
        Assert.Equal([DayPartName.Noon, DayPartName.Sunset], f.Announced);
        var t = 1f / PartLength;
        // From Noon's sky (0.1) toward Sunset's (0.2).
        AssertColor(new Color(0.1f + 0.1f * t, 0f, 0f), f.SkyMaterial.GetColor(Shaders.TargetColor));
    }

    [Fact]
    public void The_cycle_wraps_after_night_and_stars_follow_night_and_sunrise()
    {
        using var f = new DayNightFixture();
        f.Frame(0.5f);
        f.Frame(PartLength); // Sunset
        f.Frame(PartLength); // Evening
        f.Frame(PartLength); // Night, 3 s in
        Assert.Equal(DayPartName.Night, DayNightController.DayPartName);
        // Frames of a whole part keep the time at 3 s in. At Night the stars have faded in to 3 /
        // 10 = 0.3; at the following Sunrise they fade out again, to 1 - 0.3 = 0.7.
        Assert.Equal(0.3f, f.SkyMaterial.GetColor(Shaders.StarsColor).A, 3);
        f.Frame(PartLength); // Sunrise again, 3 s in
        Assert.Equal([DayPartName.Noon, DayPartName.Sunset, DayPartName.Evening, DayPartName.Night, DayPartName.Sunrise], f.Announced);
        Assert.Equal(0.7f, f.SkyMaterial.GetColor(Shaders.StarsColor).A, 3);
    }

    [Fact]
    public void A_world_change_keeps_part_and_time_and_Ghostland_shows_stars_and_night_sprites()
    {
        using var f = new DayNightFixture();
        var balloon = new SceneObject("Balloon").AddComponent<SpriteRenderer>();
        DayNightController.AddNightBaloonsSpriteRenderers([balloon]);
        f.Frame(0.5f);
        Assert.Equal(0f, balloon.Color.A);
        var skyBefore = f.SkyMaterial.GetColor(Shaders.TargetColor);

        LevelController.CurrentWorldName.Value = WorldName.Ghostland;
        // The world change announces Noon a second time by itself, with no frame in between.
        Assert.Equal([DayPartName.Noon, DayPartName.Noon], f.Announced);
        Assert.Equal(new System.Numerics.Vector4(0.02f, 0f, 0f, 0f), f.SkyMaterial.GetVector(Shaders.StarsSpeed));
        // A frame of no game time applies the Ghostland alphas but leaves the part at 3 s, so the
        // sky must still match skyBefore.
        f.Frame(0f);

        Assert.Equal(DayPartName.Noon, DayNightController.DayPartName);
        AssertColor(skyBefore, f.SkyMaterial.GetColor(Shaders.TargetColor));
        Assert.Equal(1f, f.SkyMaterial.GetColor(Shaders.StarsColor).A);
        Assert.Equal(1f, balloon.Color.A);
    }
}
