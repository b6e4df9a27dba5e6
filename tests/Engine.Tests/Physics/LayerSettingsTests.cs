/*
 * Loads the physics settings through a headless host and checks that the layer matrix built from
 * them lets the listed pairs of layers meet or pass, and that bad layer numbers are refused.
 */
namespace Korvane.Engine.Tests.Physics;

public sealed class LayerSettingsTests
{
    [Fact]
    public void The_authored_layer_matrix_loads_and_keeps_the_contact_rules()
    {
        var host = new HeadlessHost();
        var settings = host.Runtime.Assets.Load<PhysicsSettings>(PhysicsSettings.ResourcePath);
        var layers = new LayerMatrix();
        layers.Load(settings);

        Assert.Equal(-9.81f, settings.Gravity.Y);
        (int A, int B, bool Meet)[] rules =
        [
            (16, 0, true),   // the hero picks up idle coins
            (16, 8, true), (16, 21, true), (16, 9, true), (16, 20, true), (16, 26, true), (16, 15, true), (16, 30, true),
            (21, 21, true),  // big monsters crush small ones
            (21, 26, true), (21, 28, true),
            (13, 16, false), (13, 8, true), (13, 13, false), // collected coins fall onto the level only
            (12, 16, false), (12, 8, true),                  // opened chests too
            (16, 28, false), (21, 30, false), (8, 26, false),
        ];
        // Each pair is also asked the other way round, since a contact may report its two layers
        // in either order. The message names the pair because one loop covers the whole table.
        foreach (var (a, b, meet) in rules)
        {
            Assert.True(layers.Meets(a, b) == meet, $"layers {a} and {b} should {(meet ? "" : "not ")}meet");
            Assert.Equal(layers.Meets(a, b), layers.Meets(b, a));
        }
    }

    [Fact]
    public void Layer_numbers_outside_the_range_are_refused()
    {
        // Both ways in are tried, one at each end of the range: Set with 32, just too high, and
        // Load with a rule holding -1.
        var layers = new LayerMatrix();
        Assert.Throws<ArgumentOutOfRangeException>(() => layers.Set(32, 0, false));
        var bad = new PhysicsSettings { Ignore = [new LayerIgnoreRule { Layer = -1 }] };
        Assert.Throws<ArgumentOutOfRangeException>(() => layers.Load(bad));
    }
}
