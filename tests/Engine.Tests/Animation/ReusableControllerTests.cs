/*
 * Loads animator controllers from the game's real assets folder and plays two of them on a
 * headless host, checking what they write to an object's scale and to a sprite's flash amount. The
 * playing tests assign the controller, call Rebind, and then advance time only through the host.
 */
using Korvane.Engine;

namespace Korvane.Engine.Tests.Animation;

/// <summary>The controllers every element reuses load, and play the looks they promise.</summary>
public sealed class ReusableControllerTests
{
    // The game's own assets folder, found above the test binaries.
    private static readonly string AssetsRoot = AssetDatabase.FindDefaultRoot();

    [Fact]
    public void Every_controller_under_animations_loads()
    {
        var assets = new AssetDatabase(AssetsRoot);
        var paths = assets.List("Animations", ".yaml").ToList();
        // An empty list would let the loop below pass without loading anything, so it fails here.
        Assert.NotEmpty(paths);
        foreach (var path in paths)
            Assert.NotNull(assets.Load<AnimatorController>(path));
    }

    [Fact]
    public void Displayable_appears_with_an_overshoot_and_disappears_in_its_length()
    {
        var host = new HeadlessHost(new RuntimeOptions { AssetsRoot = AssetsRoot });
        var o = new SceneObject("Panel");
        var animator = o.AddComponent<Animator>();
        animator.Controller = host.Runtime.Assets.Load<AnimatorController>("Animations/Interface/Displayable");
        animator.Rebind();

        // The highest scale is gathered after each of the 15 steps, because the overshoot is over
        // by the time the scale settles at 1.
        var peak = 0f;
        for (var i = 0; i < 15; i++)
        {
            host.Step();
            peak = MathF.Max(peak, o.Transform.LocalScale.X);
        }
        Assert.InRange(peak, 1.05f, 1.08f);
        Assert.Equal(1f, o.Transform.LocalScale.X, 3);

        animator.Play("Disappearance");
        host.Step();
        Assert.Equal(0.2f, animator.CurrentState.Length, 5);
        host.RunSeconds(0.2f);
        Assert.Equal(0f, o.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Flash_raises_the_flash_amount_on_each_trigger_and_lets_it_fall()
    {
        var host = new HeadlessHost(new RuntimeOptions { AssetsRoot = AssetsRoot });
        var o = new SceneObject("Monster");
        var sprite = o.AddComponent<SpriteRenderer>();
        var animator = o.AddComponent<Animator>();
        animator.Controller = host.Runtime.Assets.Load<AnimatorController>("Animations/Flash");
        animator.Rebind();

        animator.SetTrigger("Flash");
        // The amount is read two frames after the trigger, while it is still high; 0.1 seconds
        // later it must be 0 and the state Idle again.
        host.Run(2);
        Assert.InRange(sprite.GetFloat("_FlashAmount"), 0.8f, 1f);
        host.RunSeconds(0.1f);
        Assert.Equal(0f, sprite.GetFloat("_FlashAmount"), 3);
        Assert.Equal("Idle", animator.CurrentState.Name);
    }
}
