/*
 * Checks that speech bubbles and storm dragons, once back in the pool, are handed out again as the
 * same objects with no trace of their earlier use. Each kind follows one pattern: use it, change
 * its state, let its time run out, ask for another, then compare identity and state. Bubble runs
 * on a MonsterFixture and Dragon on a SpellFixture. The theory picks one of them by name, and
 * Dispose cleans up whichever was created.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Monsters;
using Korvane.Game.Tests.Spells;
using Korvane.Units.Monsters;

namespace Korvane.Game.Tests.Pooling;

/// <summary>Objects that play a short part and go back to the entity pool: one handed out again is as new.</summary>
public sealed class PooledKindsTests : IDisposable
{
    /// <summary>
    /// Null unless the bubble case ran, just as the next field is null unless the dragon case ran.
    /// </summary>
    private MonsterFixture? _monsters;
    private SpellFixture? _spells;

    public void Dispose()
    {
        _spells?.Dispose();
        _monsters?.Dispose();
    }

    [Theory]
    [InlineData("bubble")]
    [InlineData("dragon")]
    public void A_kind_handed_out_again_is_the_same_object_in_its_fresh_state(string kind)
    {
        switch (kind)
        {
            case "bubble":
                Bubble();
                break;
            // Any name other than "bubble" lands here, so a new kind needs its own case as well as
            // its InlineData.
            default:
                Dragon();
                break;
        }
    }

    private void Bubble()
    {
        _monsters = new MonsterFixture();
        var f = _monsters;
        var speech = new SceneObject("Speech");
        // Keeps the controller from being enabled until its emoji list has been filled through
        // reflection.
        speech.SetActive(false);
        var controller = speech.AddComponent<SpeechControllerScript>();
        var emojis = (List<Sprite>)DataFields.Find(typeof(SpeechControllerScript), "_mockeryEmojies")!.GetValue(controller)!;
        emojis.Add(f.Runtime.Assets.Load<Sprite>("Sprites/Monsters/emoji_laugh"));
        speech.SetActive(true);
        f.Floor();
        var ork = f.Spawn("Monsters/Ork", new Vector3(0f, 0.05f, 0f), m => m.PushTime = 100f);
        var other = f.Spawn("Monsters/Ork", new Vector3(6f, 0.05f, 0f), m => m.PushTime = 100f);
        f.Step();

        // A killer's mockery: its own emoji in a bigger bubble, following the mouth.
        Assert.True(ork.TryDisplayDialog("KillerMockery", ork.Mouth!.Transform, true));
        var bubble = f.Runtime.FindFirst<DialogScript>()!;
        // The loaded asset is the measure of a fresh bubble: the emoji and scale of the reused one
        // are compared with it below.
        var fresh = f.Runtime.Assets.Load<SceneObject>("Monsters/Dialog").GetComponent<DialogScript>()!;
        Assert.NotSame(fresh.Emoji, bubble.Emoji);
        // Spoils the scale on purpose. Without a reset, the next user would get a bubble 1.3 times
        // too big.
        bubble.Transform.LocalScale *= 1.3f;
        f.Seconds(DialogScript.Lifetime + 0.1f);
        Assert.False(bubble.SceneObject.ActiveInHierarchy);

        // A kind without an emoji of its own must show the asset's emoji, and a null mouth must
        // fall back to the speaker's own, as the position check below shows.
        Assert.True(other.TryDisplayDialog("Unknown", null, true));
        var again = f.Runtime.FindFirst<DialogScript>()!;
        Assert.Same(bubble, again);
        Assert.Same(fresh.Emoji, again.Emoji);
        Assert.Equal(fresh.Transform.LocalScale, again.Transform.LocalScale);
        Assert.Equal(other.Mouth!.Transform.Position, again.Transform.Position);
        // Moving the first monster's mouth no longer moves the bubble it once had.
        ork.Rigidbody!.Position = new Vector2(-4f, 0.05f);
        f.Step(3);
        // The ork went to X -4 while the other monster stands near 6, so a bubble still tied to
        // its first speaker would miss by far more than 0.01.
        Assert.Equal(other.Mouth.Transform.Position.X, again.Transform.Position.X, 0.01f);

        // The first monster speaking again takes down only a bubble of its own, not the one it once had.
        Assert.True(ork.TryDisplayDialog("Unknown", null, true));
        Assert.True(again.SceneObject.ActiveInHierarchy);
        // The reused bubble is still in use, so the ork's new line needs a second one.
        Assert.Equal(2, f.Runtime.FindAll<DialogScript>().Count);
        f.Seconds(DialogScript.Lifetime + 0.1f);
        Assert.Empty(f.Runtime.FindAll<DialogScript>());
        Assert.Empty(f.Game.Errors);
    }

    private void Dragon()
    {
        _spells = new SpellFixture(SpellType.DragonStorm);
        var f = _spells;
        f.Active.Activate();
        f.M.Seconds(0.5f);
        var first = f.M.Runtime.FindAll<MagicDragon>();
        Assert.Equal(6, first.Count);
        // Two seconds after activation the flight is over, but the objects stay active until the
        // portal delay has passed as well.
        f.M.Seconds(1.5f);
        // Flown out: each waits in its portal, its picture gone.
        Assert.All(first, d => Assert.False(d.Enabled));
        Assert.All(first, d => Assert.True(Child(d, "Portal").ActiveSelf));
        f.M.Seconds(MagicDragon.PortalDestroyDelay);
        Assert.All(first, d => Assert.False(d.SceneObject.ActiveInHierarchy));

        f.Active.Activate();
        f.M.Seconds(0.5f);
        var again = f.M.Runtime.FindAll<MagicDragon>();
        Assert.Equal(6, again.Count);
        // Six are found and each was among the first six, so the second storm needed no new
        // dragons.
        Assert.All(again, d => Assert.Contains(d, first));
        Assert.All(again, d => Assert.False(Child(d, "Portal").ActiveSelf));
        Assert.All(again, d => Assert.True(Child(d, "Visual").GetComponent<SpriteRenderer>()!.Enabled));
        Assert.All(again, d => Assert.Same(f.Active, d.Spell));
        // As many dragons must curve one way as the other, again after reuse: three and three, if
        // none of the six has a coefficient of zero.
        Assert.Equal(again.Count(d => d.CurveCoefficient > 0), again.Count(d => d.CurveCoefficient < 0));
        // Each flies its full life again from where it set out, then goes back.
        Assert.All(again, d => Assert.True(d.Transform.Position.X > f.Hero.Transform.Position.X));
        f.M.Seconds(1.5f);
        Assert.All(again, d => Assert.False(d.Enabled));
        f.M.Seconds(MagicDragon.PortalDestroyDelay);
        Assert.Empty(f.M.Runtime.FindAll<MagicDragon>());
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Throws with the child's name, so a renamed child is easier to trace than a null reference.
    /// </summary>
    private static SceneObject Child(Component c, string name) =>
        c.Transform.Find(name)?.SceneObject ?? throw new InvalidOperationException("no child " + name);
}
