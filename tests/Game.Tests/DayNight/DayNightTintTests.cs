/*
 * Checks that the controller tints registered sprites, flash materials, particle systems and
 * trails with the light of the day, and gives back their own colours on removal. Most tests
 * register something while it has its own colour, call EnterSunset to bring a known light, compare
 * with SunsetSprites and then remove it. Others reach the same registration through
 * DayNightSpritesController, which covers the objects below it while its object is active.
 * Registration is static on DayNightController, so a fixture must exist before anything is added,
 * and the own colour must be set before the Add call that saves it.
 */
using Korvane.Engine;
using Korvane.Enviroment;
using static Korvane.Game.Tests.DayNight.DayNightFixture;

namespace Korvane.Game.Tests.DayNight;

public class DayNightTintTests
{
    // Noon's sprites colour is white, so tints are checked at Sunset (index 2), entered on the second frame.
    private static void EnterSunset(DayNightFixture f)
    {
        f.Frame(0.5f);
        // With the 2.5 s of the start, the first frame gives 3 s and this one 3 + 7 = 10 s. The
        // next goes 5 s beyond that, which is halfway through Sunset.
        f.Frame(PartLength - 3f); // exactly the end of Noon: t = 1 there, so one more short frame
        f.Frame(PartLength * 0.5f);
        Assert.Equal(DayPartName.Sunset, DayNightController.DayPartName);
    }

    /// <summary>
    /// Halfway from white to (0.8, 0.6, 0.5) is (0.9, 0.8, 0.75). It is exact only right after
    /// EnterSunset on a new fixture: each later 0.1 s moves the light on by a hundredth of the way,
    /// about (0.002, 0.004, 0.005).
    /// </summary>
    private static Color SunsetSprites => Color.Lerp(Sprites[1], Sprites[2], 0.5f);

    /// <summary>
    /// The last row has an opaque factor because the mix gives the colour alone and the test then
    /// puts the sprite's own alpha on it: (0.9, 0.8, 0.75) with alpha 0.5.
    /// </summary>
    public static TheoryData<string, Color, Color> Sprites_cases => new()
    {
        // name, own colour, colour while tinted (in terms of the sprites colour S: own * S, alpha kept below 1)
        { "white", Color.White, new Color(1f, 1f, 1f) },
        { "coloured", new Color(0.5f, 1f, 0.5f), new Color(0.5f, 1f, 0.5f) },
        { "half transparent white", Color.White.WithAlpha(0.5f), new Color(1f, 1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Sprites_cases))]
    public void Sprites_are_tinted_and_get_their_own_colour_back(string name, Color own, Color factor)
    {
        using var f = new DayNightFixture();
        var sprite = new SceneObject(name).AddComponent<SpriteRenderer>();
        sprite.Color = own;
        DayNightController.AddTintableSpriteRenderers([sprite]);
        EnterSunset(f);

        var tinted = DayNightController.GetMixedColor(SunsetSprites, factor);
        AssertColor(own.A < 1f ? tinted.WithAlpha(own.A) : tinted, sprite.Color);

        // Removal has to write the own colour back at once, as no frame runs before the check.
        DayNightController.RemoveTintableSpriteRenderers([sprite]);
        AssertColor(own, sprite.Color);
    }

    [Fact]
    public void A_lantern_kept_as_its_block_comes_back_leaves_the_blocks_tint()
    {
        using var f = new DayNightFixture();
        var runtime = f.Host.Runtime;
        var template = runtime.Assets.Load<SceneObject>("Creatures/LanternHolder");
        var block = new SceneObject("Block");
        block.AddComponent<DayNightSpritesController>();
        // The holder is placed under the block before the first frame, so the block's sprites
        // component finds the hanging lantern and tints it.
        var holder = runtime.Instantiate(template, block.Transform).GetComponent<LanternHolder>()!;
        EnterSunset(f);
        var first = holder.Lantern!;

        // The tint takes in the lantern hanging, then the holder hangs another; the first is kept at the frame's end.
        block.SetActive(false);
        block.SetActive(true);
        f.Frame(0.1f);
        var elsewhere = runtime.Instantiate(template).GetComponent<LanternHolder>()!;
        f.Frame(0.1f);

        // This has to hold for the colour check to mean anything: it shows the second holder was
        // given the very lantern the block had tinted. White then proves that the tint was undone
        // before the lantern was handed on.
        Assert.Same(first, elsewhere.Lantern);
        AssertColor(Color.White, first.GetComponent<SpriteRenderer>()!.Color);
    }

    [Fact]
    public void A_sprite_registered_twice_keeps_its_first_own_colour()
    {
        using var f = new DayNightFixture();
        var sprite = new SceneObject("Twice").AddComponent<SpriteRenderer>();
        sprite.Color = new Color(0.5f, 0.5f, 1f);
        DayNightController.AddTintableSpriteRenderers([sprite]);
        EnterSunset(f);
        // The sprite is already tinted here. Saving its colour again would make the tint its own
        // colour, and the removal below would give back that darker colour instead of (0.5, 0.5,
        // 1). One removal is enough to undo both registrations.
        DayNightController.AddTintableSpriteRenderers([sprite]);
        f.Frame(0.1f);
        DayNightController.RemoveTintableSpriteRenderers([sprite]);
        AssertColor(new Color(0.5f, 0.5f, 1f), sprite.Color);
    }

    [Fact]
    public void Renderers_of_one_flash_material_share_one_tinted_instance()
    {
        using var f = new DayNightFixture();
        var flash = new Material(Shaders.Flash);
        var a = new SceneObject("A").AddComponent<SpriteRenderer>();
        var b = new SceneObject("B").AddComponent<SpriteRenderer>();
        a.Material = flash;
        b.Material = flash;
        DayNightController.AddTintableSpriteRenderers([a, b]);
        EnterSunset(f);

        Assert.Same(a.Material, b.Material);
        // The tint goes to an instance of the material, one for both renderers. The source must
        // stay untouched, since it may be shared by renderers outside the cycle; the last check
        // shows it never got a flash colour.
        Assert.NotSame(flash, a.Material);
        AssertColor(SunsetSprites, a.Material!.GetColor(Shaders.FlashColor));
        Assert.False(flash.HasProperty(Shaders.FlashColor));
    }

    [Fact]
    public void A_destroyed_flash_sprite_leaves_the_shared_instance_and_is_collected()
    {
        using var f = new DayNightFixture();
        var flash = new Material(Shaders.Flash);
        var stays = new SceneObject("Stays").AddComponent<SpriteRenderer>();
        stays.Material = flash;
        // This sprite holds on to the shared instance for the whole test, so the instance outlives
        // the destroyed sprite and would keep it in memory if it still listed it as a user.
        DayNightController.AddTintableSpriteRenderers([stays]);
        var gone = TintedAndDestroyed(f, flash);
        f.Frame(0.1f);
        // The second collection takes what only became free once the finalizers of the first had
        // run. The frame before lets the destruction and the clean-up of the registration finish.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(gone.TryGetTarget(out _));
        // The one left still has the tinted instance.
        Assert.NotSame(flash, stays.Material);
        Assert.True(stays.Material!.HasProperty(Shaders.FlashColor));
    }

    // Out of line, so no local of the test keeps the object alive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference<SceneObject> TintedAndDestroyed(DayNightFixture f, Material flash)
    {
        var o = new SceneObject("Follower");
        // The object is built inactive so that its sprites component starts only at
        // SetActive(true), when the child and its flash material are in place to be found.
        o.SetActive(false);
        o.AddComponent<DayNightSpritesController>();
        var child = new SceneObject("Sprite");
        child.Transform.SetParent(o.Transform, false);
        child.AddComponent<SpriteRenderer>().Material = flash;
        o.SetActive(true);
        // The sprite must have been through a frame in the cycle before it is destroyed, or there
        // would be no shared instance for it to leave.
        f.Frame(0.1f);
        SceneObject.Destroy(o);
        return new WeakReference<SceneObject>(o);
    }

    [Fact]
    public void Particle_colours_are_tinted_key_by_key_and_written_back_on_removal()
    {
        using var f = new DayNightFixture();
        var startGradient = new SceneObject("Sparks").AddComponent<ParticleSystem>();
        // The second key has an alpha of 0.25 so that the test can tell colour from alpha: the
        // tint changes the colour keys and must leave the alpha keys as they were.
        startGradient.StartColor = new ParticleColor(new Gradient(new Color(1f, 0.5f, 1f), new Color(0.5f, 1f, 1f, 0.25f)));
        var overLife = new SceneObject("Smoke").AddComponent<ParticleSystem>();
        overLife.ColorOverLifetime.Enabled = true;
        overLife.ColorOverLifetime.Color = new ParticleColor(new Color(0.5f, 0.5f, 0.5f), Color.White);
        var trail = new SceneObject("Trail").AddComponent<TrailRenderer>();
        trail.ColorGradient = new Gradient(Color.White, new Color(1f, 0f, 0f, 0f));
        DayNightController.AddTintableParticleSystems([startGradient, overLife]);
        DayNightController.AddTrailRenderers([trail]);
        EnterSunset(f);

        var s = SunsetSprites;
        var keys = startGradient.StartColor.Gradient!.ColorKeys;
        AssertColor(DayNightController.GetMixedColor(new Color(1f, 0.5f, 1f), s), keys[0].Color);
        AssertColor(DayNightController.GetMixedColor(new Color(0.5f, 1f, 1f, 0.25f), s), keys[1].Color);
        Assert.Equal(0.25f, startGradient.StartColor.Gradient.AlphaKeys[1].Alpha);
        // A two-colour setting has to stay one while tinted, with each of its colours mixed
        // separately, rather than be turned into a gradient.
        Assert.Equal(ParticleColorMode.TwoColors, overLife.ColorOverLifetime.Color.Mode);
        AssertColor(DayNightController.GetMixedColor(new Color(0.5f, 0.5f, 0.5f), s), overLife.ColorOverLifetime.Color.ColorMin);
        AssertColor(s, trail.ColorGradient.ColorKeys[0].Color);

        DayNightController.RemoveTintableParticleSystems([startGradient, overLife]);
        DayNightController.RemoveTrailRenderers([trail]);
        // The gradient is read anew from the system here, as the keys taken above are those of the
        // tinted setting.
        AssertColor(new Color(1f, 0.5f, 1f), startGradient.StartColor.Gradient!.ColorKeys[0].Color);
        AssertColor(new Color(0.5f, 0.5f, 0.5f), overLife.ColorOverLifetime.Color.ColorMin);
        AssertColor(Color.White, trail.ColorGradient.ColorKeys[0].Color);
    }

    // Its saved setting is written over where the new one has the same shape: the tint and the colours
    // given back must be the new setting's, whatever shape the system left with.
    [Fact]
    public void A_system_back_with_a_gradient_of_another_setting_is_tinted_from_it_and_given_it_back()
    {
        using var f = new DayNightFixture();
        var sparks = new SceneObject("Sparks").AddComponent<ParticleSystem>();
        var first = new Gradient(new Color(1f, 0.5f, 1f), new Color(0.5f, 1f, 1f, 0.25f));
        var sameShape = new Gradient(new Color(0.25f, 1f, 0.5f), new Color(1f, 1f, 0.5f, 0.5f));
        var threeKeys = new Gradient
        {
            ColorKeys = [new(new Color(0.5f, 0.25f, 1f), 0f), new(Color.White, 0.5f), new(new Color(1f, 0f, 0f), 1f)],
            AlphaKeys = [new(1f, 0f), new(0.5f, 1f)],
        };
        sparks.StartColor = new ParticleColor(first);
        DayNightController.AddTintableParticleSystems([sparks]);
        EnterSunset(f);
        DayNightController.RemoveTintableParticleSystems([sparks]);

        // The order matters. The system left with two keys, so it comes back first with the same
        // number, then with three, then with two again after three. That covers saved colours that
        // can be written over in place and ones whose shape no longer fits, in both directions.
        foreach (var setting in (Gradient[])[sameShape, threeKeys, first])
        {
            // The system gets a copy, so tinting cannot write into the setting that the checks
            // below compare with.
            sparks.StartColor = new ParticleColor(setting.Copy());
            DayNightController.AddTintableParticleSystems([sparks]);
            f.Frame(0.1f);
            var keys = sparks.StartColor.Gradient!.ColorKeys;
            Assert.Equal(setting.ColorKeys.Length, keys.Length);
            for (var i = 0; i < keys.Length; i++)
            {
                var tinted = DayNightController.GetMixedColor(setting.ColorKeys[i].Color, SunsetSprites);
                // The limit allows for the light moving on by 0.1 s in each round. After the
                // third, t has grown by 0.03, which shifts the three channels by 0.006 + 0.012 +
                // 0.015 = 0.033 in sum, still below 0.05.
                Assert.True(MathF.Abs(tinted.R - keys[i].Color.R) + MathF.Abs(tinted.G - keys[i].Color.G) + MathF.Abs(tinted.B - keys[i].Color.B) < 0.05f,
                    $"key {i}: {keys[i].Color} is not {setting.ColorKeys[i].Color} tinted ({tinted})");
            }
            DayNightController.RemoveTintableParticleSystems([sparks]);
            for (var i = 0; i < keys.Length; i++)
                AssertColor(setting.ColorKeys[i].Color, sparks.StartColor.Gradient!.ColorKeys[i].Color);
        }
    }

    [Fact]
    public void A_system_back_in_the_cycle_is_tinted_from_the_setting_it_has_then()
    {
        using var f = new DayNightFixture();
        var sparks = new SceneObject("Sparks").AddComponent<ParticleSystem>();
        sparks.StartColor = new ParticleColor(new Color(1f, 0.5f, 1f));
        DayNightController.AddTintableParticleSystems([sparks]);
        EnterSunset(f);
        DayNightController.RemoveTintableParticleSystems([sparks]);

        // Back unchanged, and back after its colour was changed while away.
        foreach (var own in (Color[])[new Color(1f, 0.5f, 1f), new Color(0.25f, 1f, 0.5f)])
        {
            // The colour is set while the system is out of the cycle, so the next Add must save
            // this one. Keeping the colour saved at the first Add would pass the first round and
            // fail the second.
            sparks.StartColor = new ParticleColor(own);
            DayNightController.AddTintableParticleSystems([sparks]);
            f.Frame(0.1f);
            // The light moved on a little in that frame.
            var tinted = DayNightController.GetMixedColor(own, SunsetSprites);
            var now = sparks.StartColor.Color;
            Assert.True(MathF.Abs(tinted.R - now.R) + MathF.Abs(tinted.G - now.G) + MathF.Abs(tinted.B - now.B) < 0.05f, $"{now} is not {own} tinted ({tinted})");
            DayNightController.RemoveTintableParticleSystems([sparks]);
            AssertColor(own, sparks.StartColor.Color);
        }
    }

    [Fact]
    public void The_sprites_component_skips_ignored_and_nested_objects_and_seeks_new_children()
    {
        using var f = new DayNightFixture();
        var root = new SceneObject("Unit");
        var body = Child(root, "Body").AddComponent<SpriteRenderer>();
        var ignored = Child(root, "Shadow");
        ignored.Tag = DayNightSpritesController.IgnoreDayCycleTag;
        var shadow = ignored.AddComponent<SpriteRenderer>();
        var nested = Child(root, "Follower");
        var followerBody = Child(nested, "Body").AddComponent<SpriteRenderer>();
        // The nested object has its own sprites component, so the root's leaves everything below
        // it alone. It is added before the root's so that it is there when the root looks through
        // its children.
        nested.AddComponent<DayNightSpritesController>();
        var controller = root.AddComponent<DayNightSpritesController>();
        EnterSunset(f);

        AssertColor(SunsetSprites, body.Color);
        AssertColor(SunsetSprites, followerBody.Color); // by its own component
        AssertColor(Color.White, shadow.Color);

        var hat = Child(root, "Hat").AddComponent<SpriteRenderer>();
        // A child added after the component has looked through its object is not tinted until this
        // call. The short frame then applies the light, and as it moves Sunset on a little, the
        // check only asks for a colour other than white.
        controller.SeekNewChilds();
        f.Frame(0.01f);
        Assert.NotEqual(Color.White, hat.Color);

        // Switching the root off takes its sprites out of the cycle, the hat found later as well
        // as the body found at the start.
        root.SetActive(false);
        AssertColor(Color.White, body.Color);
        AssertColor(Color.White, hat.Color);
    }

    // A copy made ahead runs no hook: the tint its block adds at its first frame, made ahead with the
    // copy, must cover the same parts and start from the same saved colours as one made then.
    [Fact]
    public void A_block_copied_ahead_is_tinted_from_its_first_frame_as_a_block_copied_then()
    {
        using var f = new DayNightFixture();
        var template = new SceneObject("Block");
        template.SetActive(false);
        template.AddComponent<LevelBlock>();
        Child(template, "Ground").AddComponent<SpriteRenderer>();
        var own = new Color(1f, 0.5f, 1f);
        Child(template, "Sparks").AddComponent<ParticleSystem>().StartColor = new ParticleColor(own);
        // The template has to be complete by now, since the copy made here is the one the first
        // Instantiate takes. The second finds none waiting and makes a new one, which serves as
        // the reference.
        f.Host.Runtime.CopyAhead(template);
        var ahead = f.Host.Runtime.Instantiate(template);
        var fresh = f.Host.Runtime.Instantiate(template);
        ahead.SetActive(true);
        fresh.SetActive(true);
        EnterSunset(f);

        foreach (var block in (SceneObject[])[ahead, fresh])
        {
            // The block adds the sprites component itself. A copy that had one prepared must not
            // get a second at its first frame.
            Assert.Single(block.GetComponents<DayNightSpritesController>());
            AssertColor(SunsetSprites, block.Transform.Find("Ground")!.SceneObject.GetComponent<SpriteRenderer>()!.Color);
            var sparks = block.Transform.Find("Sparks")!.SceneObject.GetComponent<ParticleSystem>()!;
            AssertColor(DayNightController.GetMixedColor(own, SunsetSprites), sparks.StartColor.Color);
            block.SetActive(false);
            AssertColor(own, sparks.StartColor.Color);
        }
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform);
        return child;
    }
}
