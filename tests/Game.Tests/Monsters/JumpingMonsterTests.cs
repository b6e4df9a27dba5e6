/*
 * Runs the jumping monster through real frames and checks its cycle of resting, winding up,
 * jumping, hovering and dropping, along with combat, crushing and speech. Each test tunes a
 * template through Ork, spawns the monster above or on the floor made in the constructor, and
 * steps the fixture while it samples state flags or collects static events. Times are read from
 * the runtime clock once a frame, so they are compared with a tolerance. Loops that wait for a
 * state have a frame limit, so a monster that gets stuck fails an assertion instead of hanging the
 * run.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Units.Monsters;

namespace Korvane.Game.Tests.Monsters;

public sealed class JumpingMonsterTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly MonsterFixture _f = new();

    public JumpingMonsterTests() => _f.Floor();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The rest is set to zero and the series emptied before the caller's tuning runs, so a test
    /// can still override either one. The edits go to the template, so later spawns from the same
    /// path in one test start from them as well.
    /// </summary>
    private JumpingMonster Ork(Action<JumpingMonster> tune, float x = 0f, float y = 0.5f, string path = "Monsters/Ork") =>
        _f.Spawn(path, new Vector3(x, y, 0f), m =>
        {
            m.GroundedTimeout = 0f;
            m.Series = [];
            tune(m);
        });

    /// <summary>The game time of each frame at which the condition first became true after being false.</summary>
    private List<float> Rises(Func<bool> condition, float seconds)
    {
        var rises = new List<float>();
        // Reading the condition before the first step means a state that is already true is not
        // counted until it has ended and begun again.
        var was = condition();
        // The small allowance keeps rounding in the repeated float additions from losing the last
        // frame; 4 seconds should give 240 steps.
        for (var t = Frame; t <= seconds + 1e-4f; t += Frame)
        {
            _f.Step();
            var now = condition();
            if (now && !was)
                rises.Add((float)_f.Runtime.Clock.Time);
            was = now;
        }
        return rises;
    }

    [Fact]
    public void The_jumps_follow_the_series_round_and_round()
    {
        var phases = new List<(int Phase, float Force)>();
        // The force is read inside the handler, so the test also requires VertForce to hold the
        // new phase's value by the time the event is raised. Subscribing before the spawn catches
        // the first jump.
        JumpingMonster.JumpPhaseChanged += (m, phase) => phases.Add((phase, m.VertForce));
        Ork(m => m.Series = [300f, 420f, 360f]);

        _f.Seconds(8f);

        // Four jumps are the least that show the wrap: the entry at index 3 must be phase 0 with
        // force 300 again.
        Assert.True(phases.Count >= 4, $"{phases.Count} jumps");
        for (var i = 0; i < phases.Count; i++)
            Assert.Equal((i % 3, new[] { 300f, 420f, 360f }[i % 3]), phases[i]);
    }

    [Fact]
    public void An_empty_series_keeps_the_force_and_reports_no_phase()
    {
        var phases = 0;
        JumpingMonster.JumpPhaseChanged += (_, _) => phases++;
        var ork = Ork(m => m.VertForce = 350f);
        var jumps = Rises(() => ork.IsJumping, 4f);

        // Without at least two real jumps, a phase count of zero would prove nothing.
        Assert.True(jumps.Count >= 2);
        Assert.Equal(0, phases);
        Assert.Equal(350f, ork.VertForce);
    }

    /// <summary>
    /// The animation delay is the push time less 0.25 s, but not below zero: a push of 1 s waits
    /// 0.75 s, while one of 0.2 s is shorter than the lead and animates at once.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0f)]
    [InlineData(1f, 0.75f)]
    public void The_wind_up_animation_starts_a_quarter_second_before_the_jump(float pushTime, float animationDelay)
    {
        var ork = Ork(m => m.PushTime = pushTime);
        float? pushStart = null, animation = null, jump = null;
        for (var i = 0; i < 400 && jump is null; i++)
        {
            _f.Step();
            var t = (float)_f.Runtime.Clock.Time;
            // The three checks run in this order within one frame, so the animation can be
            // recorded in the same frame as the push, which the zero-delay case relies on.
            if (pushStart is null && ork.IsPushing)
                pushStart = t;
            if (pushStart is not null && animation is null && ork.Animator!.GetBool("Pushing"))
                animation = t;
            if (pushStart is not null && ork.IsJumping)
                jump = t;
        }

        Assert.NotNull(jump);
        // The tolerance of 0.05 s is three frames, enough for states that are only seen once a
        // frame and change on physics steps.
        Assert.Equal(animationDelay, animation!.Value - pushStart!.Value, 0.05f);
        Assert.Equal(pushTime, jump!.Value - pushStart.Value, 0.05f);
    }

    [Fact]
    public void At_the_top_it_hangs_still_for_its_timeout_then_drops_and_lands_once()
    {
        var landings = 0;
        JumpingMonster.Grounded += _ => landings++;
        var ork = Ork(m =>
        {
            m.PushTime = 0.1f;
            m.VertForce = 450f;
            m.HoverTimeout = 0.4f;
        });

        // Covers the drop from the spawn height, so the first landing is counted before the jump
        // under test.
        _f.Seconds(0.3f);
        Assert.Equal(1, landings);
        // With no rest and a wind-up of only 0.1 s, the monster may be in any of these states by
        // now.
        Assert.True(ork.IsGrounded || ork.IsPushing || ork.IsJumping);

        float? hoverStart = null, dropStart = null;
        var heightAtHang = 0f;
        for (var i = 0; i < 200 && dropStart is null; i++)
        {
            _f.Step();
            var t = (float)_f.Runtime.Clock.Time;
            if (hoverStart is null && ork.IsHovering)
            {
                hoverStart = t;
                heightAtHang = ork.Transform.Position.Y;
            }
            // Held still each step, it sinks only by one step of gravity at a time.
            if (hoverStart is not null && ork.IsHovering)
                Assert.InRange(heightAtHang - ork.Transform.Position.Y, -0.01f, 0.25f);
            if (hoverStart is not null && ork.IsDropping)
                dropStart = t;
        }

        // A height above 1 shows that the hang happened in the air and not on the floor.
        Assert.True(heightAtHang > 1f, $"hung at {heightAtHang}");
        Assert.Equal(0.4f, dropStart!.Value - hoverStart!.Value, 0.05f);
        // Pushing counts as landed too, because with a zero rest the grounded state may pass
        // between two samples. The 1.5 s must be long enough for the drop but too short for
        // another full jump, or a third landing would break the count below.
        var landed = Rises(() => ork.IsGrounded || ork.IsPushing, 1.5f);
        Assert.NotEmpty(landed);
        Assert.Equal(2, landings);
    }

    [Fact]
    public void It_rests_at_most_its_timeout_after_landing()
    {
        var ork = Ork(m =>
        {
            m.PushTime = 0.1f;
            m.GroundedTimeout = 0.6f;
        });
        _f.Seconds(0.1f);

        var rests = new List<float>();
        float? landed = null;
        for (var i = 0; i < 900; i++)
        {
            _f.Step();
            // The else keeps a landing and the end of its rest from being taken in the same frame;
            // clearing the landing time afterwards arms the next measurement.
            if (landed is null && ork.IsGrounded)
                landed = (float)_f.Runtime.Clock.Time;
            else if (landed is not null && ork.IsPushing)
            {
                rests.Add((float)_f.Runtime.Clock.Time - landed.Value);
                landed = null;
            }
        }

        Assert.True(rests.Count >= 4);
        // The timeout is an upper bound on a random rest, so anything from 0 to 0.6 s is right,
        // with 0.05 s added for sampling once a frame.
        Assert.All(rests, r => Assert.InRange(r, 0f, 0.6f + 0.05f));
        Assert.True(rests.Max() - rests.Min() > 0.05f, "the rest is drawn anew each landing");
    }

    /// <summary>
    /// The combat force points left, so left is ahead. A hero at 5 is behind, and the monster must
    /// turn its sprite and jump right with the pursuit force; a hero at -5 is ahead, and it keeps
    /// its facing and jumps left.
    /// </summary>
    [Theory]
    [InlineData(5f, true, 1f)]
    [InlineData(-5f, false, -1f)]
    public void In_a_fight_it_chases_a_hero_that_has_passed_and_jumps_at_one_ahead(float heroX, bool chases, float direction)
    {
        _f.Hero(position: new Vector3(heroX, 0.5f, 0f));
        GameController.isGameStarted = true;
        var ork = Ork(m =>
        {
            m.PushTime = 0.1f;
            m.PursuiteJumpForce = new Vector2(200f, 400f);
            m.CombatJumpForse = new Vector2(-150f, 0f);
            m.VertForce = 400f;
        });
        var facing = ork.SpriteRenderer!.Transform.LocalScale.X;
        ork.Combat();

        // The chase is decided in flight, so it is the jump after the turn that goes after the hero.
        for (var i = 0; i < 120 && ork.IsPursuing != chases; i++)
            _f.Step();
        // Lets the jump in progress end and then waits for the next to begin, so the velocity read
        // below belongs to a jump made after the decision. The two extra frames let the push reach
        // the body.
        for (var i = 0; i < 300 && ork.IsJumping; i++)
            _f.Step();
        for (var i = 0; i < 300 && !ork.IsJumping; i++)
            _f.Step();
        _f.Step(2);

        Assert.True(ork.IsCombat);
        Assert.Equal(chases, ork.IsPursuing);
        Assert.Equal(chases ? -facing : facing, ork.SpriteRenderer.Transform.LocalScale.X);
        Assert.Equal(direction, MathF.Sign(ork.Rigidbody!.Velocity.X));
    }

    [Fact]
    public void The_combat_trigger_starts_the_fight_when_the_hero_enters()
    {
        // The long wind-up keeps the monster on the ground, so it cannot jump into or out of reach
        // of the hero.
        var ork = Ork(m => m.PushTime = 5f);
        _f.Step(2);
        Assert.False(ork.IsCombat);

        // A bare object on the player layer with a collider is enough to set off the trigger; no
        // character controller is involved. Two frames last 0.033 s, so at least one physics step
        // of 0.02 s falls within them.
        var hero = new SceneObject("Hero") { Layer = (int)Layer.Player };
        hero.Transform.Position = new Vector3(-1.5f, 1f, 0f);
        hero.AddComponent<BoxCollider>().Size = new Vector2(0.8f, 0.8f);
        _f.Step(2);

        Assert.True(ork.IsCombat);
    }

    // Big monsters crush small ones they land on; a big stomper crushes any; a small one nothing.
    [Theory]
    [InlineData("Monsters/OrkBig", "Monsters/Ork", true)]
    [InlineData("Monsters/OrkBig", "Monsters/OrkBig", false)]
    [InlineData("Monsters/StomperTroll", "Monsters/OrkBig", true)]
    [InlineData("Monsters/StomperTroll", "Monsters/Ork", true)]
    [InlineData("Monsters/Ork", "Monsters/Ork", false)]
    public void Landing_on_another_monster_crushes_it_by_their_sizes(string falling, string below, bool crushed)
    {
        var deaths = new List<(Monster Monster, SceneObject? Source, DeathType Type)>();
        Monster.Died += (m, s, t) => deaths.Add((m, s, t));
        // The 10 s wind-up holds the lower monster in place, and ten frames let it settle before
        // the other is dropped from height 4 at the same x.
        var under = Ork(m => m.PushTime = 10f, path: below, y: 0.05f);
        _f.Step(10);
        var over = Ork(m => m.PushTime = 10f, path: falling, y: 4f);

        _f.Seconds(1.5f);

        if (!crushed)
        {
            Assert.Empty(deaths);
            return;
        }
        var death = Assert.Single(deaths);
        Assert.Same(under, death.Monster);
        // The crusher is reported as the source, while the kind stays Undefined because no weapon
        // was used.
        Assert.Same(over.SceneObject, death.Source);
        Assert.Equal(DeathType.Undefined, death.Type);
    }

    [Fact]
    public void A_bubble_blocks_the_next_for_the_speech_duration_and_the_dead_say_nothing()
    {
        var ork = Ork(m => m.PushTime = 10f);
        _f.Step();

        Assert.True(ork.TryDisplayDialog("MonsterTaunt", ork.Mouth!.Transform, false));
        _f.Seconds(1f);
        // One second into the first bubble an ordinary request is refused, but the next one, with
        // true as its last argument, gets through. This needs SpeechDuration to be longer than a
        // second.
        Assert.False(ork.TryDisplayDialog("Mockery", null, false));
        Assert.True(ork.TryDisplayDialog("KillerMockery", null, true));
        _f.Seconds(JumpingMonster.SpeechDuration + 0.1f);
        Assert.True(ork.TryDisplayDialog("Mockery", null, false));

        // The wait lets the previous bubble's block run out, so the refusal below can only come
        // from the death, which even the true argument does not override.
        _f.Seconds(JumpingMonster.SpeechDuration + 0.1f);
        ork.Kill(null, DeathType.Undefined);
        Assert.False(ork.TryDisplayDialog("MonsterLastCry", null, true));
    }

    [Fact]
    public void A_monster_killed_by_a_blow_or_outright_never_cries_out_in_a_bubble()
    {
        // Even turns die by a blow and odd ones by a direct kill. Spacing them 3 units apart, from
        // -90 to 87, keeps them from touching, and sixty deaths give a cry that came only now and
        // then a good chance to show.
        for (var i = 0; i < 60; i++)
        {
            var ork = Ork(m => m.PushTime = 10f, x: i * 3f - 90f);
            if (i % 2 == 0)
                ork.ReceiveDamage(null, WeaponType.Sword, 50f);
            else
                ork.Kill(new SceneObject("FallTrigger"), DeathType.Undefined);
        }
        _f.Step();

        Assert.Null(_f.Runtime.FindFirst<DialogScript>());
    }
}
