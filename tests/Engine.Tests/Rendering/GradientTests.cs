/*
 * Checks how colour gradients are evaluated and who owns their keys. The first tests sample one
 * static gradient by time in its default blending mode and in Fixed mode, changing only copies of
 * it. The rest check that copying a gradient, or assigning one to a particle system or trail,
 * separates its keys from the source, and that particle colours choose between time and the
 * per-particle random.
 */
using Korvane.Engine;

namespace Korvane.Engine.Tests.Rendering;

public sealed class GradientTests
{
    /// <summary>
    /// Shared by several tests, so change a Copy() and not this instance. Colour and alpha keys sit
    /// at different times to show that they blend separately: at 0.4 colour is halfway from 0.2 to
    /// 0.6, while alpha is 1 - 0.4 = 0.6.
    /// </summary>
    private static readonly Gradient RedToBlue = new()
    {
        ColorKeys = [new(Color.Red, 0.2f), new(Color.Blue, 0.6f)],
        AlphaKeys = [new(1f, 0f), new(0f, 1f)],
    };

    [Theory]
    [InlineData(0f, 1f, 0f, 1f)]
    [InlineData(0.2f, 1f, 0f, 0.8f)]
    [InlineData(0.4f, 0.5f, 0.5f, 0.6f)]
    [InlineData(0.6f, 0f, 1f, 0.4f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(1.5f, 0f, 1f, 0f)]
    public void Blend_mixes_neighbouring_keys_and_holds_the_ends(float time, float red, float blue, float alpha)
    {
        var c = RedToBlue.Evaluate(time);
        Assert.Equal(red, c.R, 4);
        Assert.Equal(blue, c.B, 4);
        Assert.Equal(alpha, c.A, 4);
    }

    [Theory]
    [InlineData(0.1f, 1f)]
    [InlineData(0.59f, 1f)]
    [InlineData(0.6f, 0f)]
    public void Fixed_holds_each_key_until_the_next(float time, float red)
    {
        var g = RedToBlue.Copy();
        g.Mode = GradientMode.Fixed;
        Assert.Equal(red, g.Evaluate(time).R);
    }

    [Fact]
    public void A_gradient_without_keys_is_opaque_white_and_a_copy_does_not_share_keys()
    {
        Assert.Equal(Color.White, new Gradient().Evaluate(0.3f));
        var copy = RedToBlue.Copy();
        copy.ColorKeys[0] = new GradientColorKey(Color.Green, 0.2f);
        Assert.Equal(Color.Red, RedToBlue.ColorKeys[0].Color);
    }

    [Fact]
    public void Assigning_a_colour_setting_copies_it_so_one_scratch_setting_can_tint_many_systems()
    {
        var a = SceneObject.CreateDetached("A").AddComponent<ParticleSystem>();
        var b = SceneObject.CreateDetached("B").AddComponent<ParticleSystem>();
        var scratch = new ParticleColor(new Gradient(Color.Red, Color.Red));
        a.StartColor = scratch;
        // Edits the scratch after the first assignment; a must stay red while b, assigned later,
        // turns blue.
        scratch.Gradient!.ColorKeys[0] = new GradientColorKey(Color.Blue, 0f);
        scratch.Gradient.ColorKeys[1] = new GradientColorKey(Color.Blue, 1f);
        b.StartColor = scratch;
        Assert.Equal(Color.Red, a.StartColor.Evaluate(0.5f, 0f));
        Assert.Equal(Color.Blue, b.StartColor.Evaluate(0.5f, 0f));
        Assert.NotSame(scratch.Gradient, b.StartColor.Gradient);

        var trail = SceneObject.CreateDetached("T").AddComponent<TrailRenderer>();
        trail.ColorGradient = scratch.Gradient;
        scratch.Gradient.ColorKeys[0] = new GradientColorKey(Color.Green, 0f);
        Assert.Equal(Color.Blue, trail.ColorGradient.Evaluate(0f));
    }

    [Fact]
    public void Particle_colour_modes_pick_by_time_and_by_the_particle_random()
    {
        var gradient = new Gradient(Color.Black, Color.White);
        Assert.Equal(Color.Red, new ParticleColor(Color.Red).Evaluate(0.7f, 0.3f));
        Assert.Equal(0.25f, new ParticleColor(gradient).Evaluate(0.25f, 0.9f).R, 4);
        Assert.Equal(new Color(0.75f, 0f, 0.25f), new ParticleColor(Color.Blue, Color.Red).Evaluate(0.1f, 0.75f));
        var two = new ParticleColor(gradient, new Gradient(Color.Red, Color.Red));
        // At time 0.5 the first gradient gives grey 0.5; mixing it half and half with red gives
        // 0.75, 0.25, 0.25.
        Assert.Equal(new Color(0.75f, 0.25f, 0.25f), two.Evaluate(0.5f, 0.5f));
        // Here the random 0.8 is the position in the gradient; time 0 would give black.
        Assert.Equal(0.8f, new ParticleColor { Mode = ParticleColorMode.RandomColor, Gradient = gradient }.Evaluate(0f, 0.8f).G, 4);
    }
}
