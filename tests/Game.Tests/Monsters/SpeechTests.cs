/*
 * Checks what the speech controller draws and how dialog bubbles behave, inside a running game
 * fixture. Controller builds a controller with a chosen number of clips and emojis; the draw tests
 * call its getters directly, while the bubble tests go through a spawned monster or an
 * instantiated prefab. Time passes only when a test steps the fixture. The mockery countdown is a
 * static member, so it is read from the type and not from the controller that was built.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Units.Monsters;

namespace Korvane.Game.Tests.Monsters;

/// <summary>The cries and bubbles: draws that never repeat or hang, and bubbles that follow and go.</summary>
public sealed class SpeechTests : IDisposable
{
    private readonly MonsterFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Fills the lists from two assets in turn, so a count above two would put the same clip or
    /// emoji in twice.
    /// </summary>
    private SpeechControllerScript Controller(int heroFallClips, int mockeryEmojis = 2)
    {
        var holder = new SceneObject("Speech");
        // The holder stays inactive until both lists are filled, so activation finds the data in
        // place.
        holder.SetActive(false);
        var speech = holder.AddComponent<SpeechControllerScript>();
        for (var i = 0; i < heroFallClips; i++)
            speech.HeroFallCries.Add(_f.Runtime.Assets.Load<AudioClip>(i % 2 == 0 ? "Audio/Hero/FallCry1" : "Audio/Hero/FallCry2"));
        // The emoji list is looked up by its field name, spelling included; a name that is not
        // found fails here on the null-forgiving access.
        var emojis = (List<Sprite>)DataFields.Find(typeof(SpeechControllerScript), "_mockeryEmojies")!.GetValue(speech)!;
        for (var i = 0; i < mockeryEmojis; i++)
            emojis.Add(_f.Runtime.Assets.Load<Sprite>(i % 2 == 0 ? "Sprites/Monsters/emoji_laugh" : "Sprites/Monsters/emoji_tongue"));
        holder.SetActive(true);
        return speech;
    }

    [Fact]
    public void Two_hero_clips_alternate_starting_with_the_second()
    {
        var speech = Controller(2);
        var first = speech.HeroFallCries[0];
        var second = speech.HeroFallCries[1];

        // With two clips, ruling out the last one leaves a single choice, so the draws are
        // predictable: index 1, then 0, then 1 again.
        var drawn = Enumerable.Range(0, 6).Select(_ => speech.GetHeroFallCry()).ToList();

        Assert.Equal([second, first, second, first, second, first], drawn);
    }

    [Fact]
    public void A_list_of_one_gives_its_clip_and_an_empty_list_gives_none_with_one_log_line()
    {
        var single = Controller(1);
        Assert.Same(single.HeroFallCries[0], single.GetHeroFallCry());
        Assert.Same(single.HeroFallCries[0], single.GetHeroFallCry());

        var empty = Controller(0, mockeryEmojis: 0);
        // Counted after the controller is active: the line about the empty list is already logged
        // by then, and the three draws below must add nothing.
        var before = _f.Game.LogSink.Entries.Count;
        Assert.Null(empty.GetHeroFallCry());
        Assert.Null(empty.GetHeroFallCry());
        Assert.Null(empty.MonsterMockery());
        var logged = _f.Game.LogSink.Entries.Skip(before).Select(e => e.Message).ToList();
        Assert.Empty(logged);
        Assert.Single(_f.Game.LogSink.Entries, e => e.Message.Contains("HeroFallCries of Speech is empty", StringComparison.Ordinal));
    }

    [Fact]
    public void An_emoji_choice_restarts_its_countdown()
    {
        var speech = Controller(2);
        Assert.NotNull(speech.MonsterMockery());
        Assert.Equal(10f, SpeechControllerScript.MockeryTimer);
        // The static timer starts at 10, so one second later it should read about 9; the range
        // allows for frame-sized steps.
        _f.Seconds(1f);
        Assert.InRange(SpeechControllerScript.MockeryTimer, 8.9f, 9.1f);
    }

    [Fact]
    public void A_bubble_follows_its_monster_shows_its_emoji_and_goes_after_two_seconds()
    {
        var speech = Controller(2);
        _f.Floor();
        var ork = _f.Spawn("Monsters/Ork", new Vector3(0f, 0.05f, 0f), m => m.PushTime = 100f);
        _f.Step();
        Assert.True(ork.TryDisplayDialog("Mockery", ork.Mouth!.Transform, false));
        var bubble = _f.Runtime.FindFirst<DialogScript>()!;
        Assert.Contains(bubble.Emoji, new[] { _f.Runtime.Assets.Load<Sprite>("Sprites/Monsters/emoji_laugh"), _f.Runtime.Assets.Load<Sprite>("Sprites/Monsters/emoji_tongue") });

        // Moves the body, not the bubble; within three steps the bubble must match the mouth's X
        // to 0.01.
        ork.Rigidbody!.Position = new Vector2(3f, 0.05f);
        _f.Step(3);
        Assert.Equal(ork.Mouth.Transform.Position.X, bubble.Transform.Position.X, 0.01f);

        _f.Seconds(DialogScript.Lifetime + 0.1f);
        Assert.False(bubble.SceneObject.ActiveInHierarchy);
        Assert.Null(_f.Runtime.FindFirst<DialogScript>());
        Assert.NotNull(speech);
    }

    [Fact]
    public void A_bubble_of_an_unknown_type_keeps_its_picture()
    {
        Controller(2);
        var bubble = _f.Runtime.Instantiate(_f.Runtime.Assets.Load<SceneObject>("Monsters/Dialog")).GetComponent<DialogScript>()!;
        var picture = bubble.Emoji;
        // An unmatched type with no second argument must leave the sprite the prefab came with.
        bubble.Initialize("Whatever", null);
        Assert.Same(picture, bubble.Emoji);
    }
}
