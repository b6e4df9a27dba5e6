/*
 * Plays a real round to check the colours authored for noon, then runs it into the night and
 * checks that a sprite of the current level block has darkened.
 */
using Korvane.Engine;
using Korvane.Enviroment;
using Korvane.Game.Tests.Round;

namespace Korvane.Game.Tests.DayNight;

/// <summary>The authored Summerland day in the main scene: its noon sky, and a night that darkens the level.</summary>
public sealed class SummerlandDayTests
{
    [Fact]
    public void Noon_has_the_world_sky_and_night_darkens_the_level()
    {
        using var round = new RoundHost();
        var controller = DayNightController.Instance;
        var parts = controller.DayPartDescriptions;
        Assert.Equal(5, parts.Length);
        Assert.Equal(Color.FromHex("#4FB3FF"), parts[(int)DayPartName.Noon].SkyColor);
        Assert.Equal(Color.FromHex("#BDE8FF"), parts[(int)DayPartName.Noon].SkyBottomColor);
        Assert.Equal(Color.White, parts[(int)DayPartName.Noon].SpritesColor);

        var block = round.Level.CurrentBlock!;
        var sprite = block.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)[0];
        Assert.True(round.RunUntil(() => DayNightController.DayPartName == DayPartName.Night, 9000));
        // A part's light blends in from that of the part before, so when Night begins the sprite
        // still has Evening's tint. These seconds let it darken below the limits checked next.
        round.RunSeconds(15f);

        Assert.True(sprite.Color.R < 0.6f && sprite.Color.B < 0.8f, $"night tint {sprite.Color}");
        Assert.Empty(round.Errors);
    }
}
