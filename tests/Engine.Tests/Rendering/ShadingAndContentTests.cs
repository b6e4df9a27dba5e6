/*
 * Covers how effects content is read from YAML and how materials turn into colours. The content
 * tests write files into a temporary folder through Assets, load them by name and inspect the
 * resulting components. The shading tests need no files: they build materials and detached
 * renderers in code and compare the colours computed by ShaderShading and SkyGradient with values
 * worked out by hand.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Rendering;

public sealed class ShadingAndContentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets a folder of its own and
    /// Dispose removes it with all that was written.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("korvane-fx-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Paths are given without extension and may name folders, which are created as needed. The
    /// files are on disk before the database is opened over the root.
    /// </summary>
    private AssetDatabase Assets(params (string Path, string Yaml)[] files)
    {
        foreach (var (path, yaml) in files)
        {
            var file = Path.Combine(_root, path + ".yaml");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, yaml);
        }
        return new AssetDatabase(_root);
    }

    [Fact]
    public void A_particle_template_reads_the_short_forms_of_curves_colours_gradients_and_its_material()
    {
        var assets = Assets(
            ("Materials/Flash", "type: Material\nshader: Sprites/FlashShader\n_colors: { _FlashColor: \"#FF0000\" }\n"),
            ("Resources/Fx", """
                name: Fx
                components:
                  - type: ParticleSystem
                    startLifetime: [0.5, 1]
                    startSpeed: { curve: [[0, 1], [1, 3]], multiplier: 2 }
                    startSize: 0.3
                    _startColor: { min: "#FF0000", max: "#0000FF" }
                    colorOverLifetime: { enabled: true, _color: { gradient: { mode: Fixed, keys: [[0, "#FFFFFF"], [0.5, "#FFFFFF00"]] } } }
                    material: { asset: Materials/Flash }
                """));
        // The template is loaded as "Fx", without its Resources folder, while the material inside
        // it is named by its path from the root.
        var p = assets.Load<SceneObject>("Fx").GetComponent<ParticleSystem>()!;
        Assert.Equal(ParticleCurveMode.TwoConstants, p.StartLifetime.Mode);
        // The curve ends at 3 and the multiplier is 2, so the speed at time 1 is 6.
        Assert.Equal(6f, p.StartSpeed.Evaluate(1f, 0f));
        Assert.Equal(0.3f, p.StartSize.Evaluate(0f, 0f));
        Assert.Equal(ParticleColorMode.TwoColors, p.StartColor.Mode);
        // Time 0.6 lies past the last key at 0.5, whose colour ends in alpha 00.
        Assert.Equal(0f, p.ColorOverLifetime.Color.Evaluate(0.6f, 0f).A);
        Assert.Equal(Color.Red, p.Material!.GetColor(Shaders.FlashColor));
    }

    [Fact]
    public void A_gradient_out_of_order_is_refused_with_its_place()
    {
        var assets = Assets(("Resources/Fx", "name: Fx\ncomponents:\n  - type: TrailRenderer\n    _colorGradient: [[1, \"#FFFFFF\"], [0, \"#000000\"]]\n"));
        var e = Assert.Throws<ContentException>(() => assets.Load<SceneObject>("Fx"));
        // The gradient stands on the fourth line of the YAML, so the error must point at the
        // faulty property and not just at the file.
        Assert.Contains("Fx.yaml:4", e.Message);
        Assert.Contains("gradient keys must be in time order", e.Message);
    }

    [Fact]
    public void The_flash_shader_tints_toward_its_colour_by_the_renderer_own_amount()
    {
        var flash = new Material(Shaders.Flash);
        flash.SetColor(Shaders.FlashColor, Color.White);
        var a = SceneObject.CreateDetached("A").AddComponent<SpriteRenderer>();
        var b = SceneObject.CreateDetached("B").AddComponent<SpriteRenderer>();
        a.Material = b.Material = flash;
        a.Properties.SetFloat(Shaders.FlashAmount, 0.5f);

        // Half way from blue to white: red and green rise from 0 to 0.5, blue stays at 1, and
        // alpha keeps its 0.4.
        Assert.Equal(new Color(0.5f, 0.5f, 1f, 0.4f), ShaderShading.For(a).Apply(new Color(0f, 0f, 1f, 0.4f)));
        // The second renderer shares the material but has set no amount, so the first one's
        // property must not reach it.
        Assert.False(ShaderShading.For(b).ChangesColors);
        var grey = ShaderShading.For(new Material(Shaders.UIGrayscale)).Apply(new Color(1f, 0f, 0f));
        // The input has no green at all, so 0.299 here is the share of red carried into the other
        // channels. The 4 is the number of decimals compared.
        Assert.Equal(0.299f, grey.G, 4);
    }

    [Fact]
    public void A_material_copy_belongs_to_one_renderer()
    {
        var shared = new Material(Shaders.Flash);
        var a = SceneObject.CreateDetached("A").AddComponent<SpriteRenderer>();
        var b = SceneObject.CreateDetached("B").AddComponent<SpriteRenderer>();
        a.Material = b.Material = shared;
        Assert.False(a.HasMaterialInstance);
        // Reading MaterialInstance makes the copy, and from then on Material returns that copy
        // too. The colour therefore lands on the copy and leaves the shared material without the
        // property.
        a.MaterialInstance.SetColor(Shaders.FlashColor, Color.Red);
        Assert.True(a.HasMaterialInstance);
        Assert.Same(a.Material, a.MaterialInstance);
        Assert.Equal(Shaders.Flash, a.Material!.Shader);
        Assert.False(shared.HasProperty(Shaders.FlashColor));
        Assert.Same(shared, b.Material);
    }

    [Fact]
    public void The_sky_runs_from_its_base_colour_at_the_bottom_to_its_target_at_the_top_shifted_by_the_offset()
    {
        var sky = new Material(Shaders.Sky);
        sky.SetColor(Shaders.BaseColor, Color.Black);
        sky.SetColor(Shaders.TargetColor, Color.White);
        Assert.Equal(Color.Black, SkyGradient.ColorAt(sky, 0f));
        Assert.Equal(0.5f, SkyGradient.ColorAt(sky, 0.5f).R, 4);
        Assert.Equal(Color.White, SkyGradient.ColorAt(sky, 1f));
        sky.SetFloat(Shaders.GradientOffset, 0.5f);
        // With an offset of 0.5 the middle of the sky already shows what stood at the top before.
        Assert.Equal(Color.White, SkyGradient.ColorAt(sky, 0.5f));

        sky.SetVector(Shaders.StarsSpeed, new Vector4(0.1f, 0f, 0f, 0f));
        var (before, _) = SkyGradient.Star(sky, 3, 0f);
        var (after, _) = SkyGradient.Star(sky, 3, 2f);
        Assert.Equal(before.Y, after.Y);
        // A speed of 0.1 over 2 seconds moves the star 0.2 sideways. The position wraps at 1, so a
        // star at 0.9 would come back in at 0.1.
        Assert.Equal((before.X + 0.2f) % 1f, after.X, 4);
    }
}
