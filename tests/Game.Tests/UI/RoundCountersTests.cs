/*
 * Runs a round in the main scene and checks that each counter on the interface appears, follows
 * its value and goes away when it should. StartRound taps the start page and waits for the game
 * page; Find then fetches a counter from that page, hidden ones included. The tests change the
 * game's own values or call its events, step the frames needed and read labels, animator states or
 * fill amounts. The portal's wait needs no round and is driven directly.
 */
using Korvane.Engine;
using Korvane.Game;
using Korvane.UI;
using Korvane.UI.Screens;

namespace Korvane.Game.Tests.UI;

/// <summary>The counters of a running round on the game page: score, combo, rabbits, Downhill energy and the portal's wait.</summary>
public sealed class RoundCountersTests : IDisposable
{
    private readonly MainSceneHost _main = new(sessions: 5);

    public void Dispose() => _main.Dispose();

    private static GameScreen GameScreen => (GameScreen)ScreensManager.FindScreen(ScreenName.Game)!;

    /// <summary>
    /// The true argument includes inactive objects, which is needed because several counters are
    /// hidden until something happens in the round.
    /// </summary>
    private static T Find<T>() where T : class => GameScreen.GetComponentInChildren<T>(true)!;

    private static Label LabelOf(Component component) => component.GetComponentInChildren<Label>(true)!;

    private void StartRound()
    {
        UiFixture.Tap(_main.Game, ScreensManager.CurrentScreen!.GetComponentInChildren<Korvane.UI.Components.TapToStartComponent>()!);
        _main.Step(30);
        Assert.Equal(ScreenName.Game, ScreensManager.CurrentScreen!.ScreenName);
    }

    [Fact]
    public void The_score_shows_only_during_a_round_and_follows_the_round_points()
    {
        var score = Find<RoundScore>();
        // The whole hierarchy is checked here, so a hidden page counts as hiding the score too.
        // Once the round runs, ActiveSelf looks at the score object's own switch.
        Assert.False(score.SceneObject.ActiveInHierarchy);

        StartRound();
        Assert.True(score.SceneObject.ActiveSelf);
        GameController.RoundScore.Value = 42;
        _main.Step();
        Assert.Equal("42", LabelOf(score).Text);

        GameController.Instance.GameReset();
        _main.Step();
        Assert.False(score.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Zero, a negative number, both sides of 1024 and a longer number must all read as the plain
    /// invariant text.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(1023)]
    [InlineData(1024)]
    [InlineData(123456)]
    public void The_score_reads_as_its_number_asked_again_too(int points)
    {
        // Asked again (a kept text): the same.
        Assert.Equal(points.ToString(System.Globalization.CultureInfo.InvariantCulture), RoundScore.ScoreText(points));
        Assert.Equal(points.ToString(System.Globalization.CultureInfo.InvariantCulture), RoundScore.ScoreText(points));
    }

    [Fact]
    public void A_combo_shows_from_the_second_point_and_clears_after_its_display_time_unless_the_hero_flies_ballistic()
    {
        StartRound();
        var combo = Find<ComboComponent>();
        var label = LabelOf(combo);
        var player = GameController.PlayerCharacter!;

        // One point shows nothing and doesn't expire either: after five seconds it still counts,
        // so the rescue below makes it 2 and brings the label up.
        combo.IncreasePoints(1);
        _main.Game.Host.RunSeconds(5f);
        Assert.False(label.SceneObject.ActiveSelf);
        Assert.Equal(1, ComboComponent.Points.Value);

        // A rescued rabbit counts like a kill, however late it comes.
        GameController.Instance.RescueRabbit();
        _main.Step();
        Assert.True(label.SceneObject.ActiveSelf);
        Assert.EndsWith("x2", label.Text);

        // The same six seconds are run twice and only this flag differs: while it is set the combo
        // keeps its 2 points, and once it is cleared both label and points go.
        player.IsBallistic = true;
        _main.Game.Host.RunSeconds(6f);
        Assert.True(label.SceneObject.ActiveSelf);
        Assert.Equal(2, ComboComponent.Points.Value);

        player.IsBallistic = false;
        _main.Game.Host.RunSeconds(6f);
        Assert.False(label.SceneObject.ActiveSelf);
        Assert.Equal(0, ComboComponent.Points.Value);
    }

    [Fact]
    public void The_rabbits_counter_appears_with_a_rescue_and_goes_when_the_round_ends()
    {
        StartRound();
        var counter = Find<RabbitsCounter>();
        // The counter's own object stays active; what appears and disappears is the object of its
        // animator, looked up among the children if the property is null.
        var shown = counter.Animator ?? counter.GetComponentInChildren<Animator>(true)!;
        Assert.False(shown.SceneObject.ActiveSelf);

        GameController.Instance.RescueRabbit();
        GameController.Instance.RescueRabbit();
        _main.Step();
        Assert.True(shown.SceneObject.ActiveSelf);
        Assert.Equal("2", LabelOf(counter).Text);

        GameController.PlayerCharacter!.SpeedDeath();
        Assert.True(_main.Game.Host.RunUntil(() => !shown.SceneObject.ActiveSelf, 600), "the counter outlived the round");
    }

    /// <summary>
    /// The first slots up to the energy are Charged and the rest Wasted, so 2 gives two and three.
    /// Below zero the slots are Unavailable, which sets -1 apart from an empty bar at 0.
    /// </summary>
    [Theory]
    [InlineData(5, "Charged,Charged,Charged,Charged,Charged")]
    [InlineData(2, "Charged,Charged,Wasted,Wasted,Wasted")]
    [InlineData(0, "Wasted,Wasted,Wasted,Wasted,Wasted")]
    [InlineData(-1, "Unavailable,Unavailable,Unavailable,Unavailable,Unavailable")]
    public void Each_energy_slot_shows_whether_its_unit_is_charged_spent_or_out_of_play(int energy, string states)
    {
        StartRound();
        var bar = Find<EnergyBar>();
        bar.Show();
        _main.Step();

        GameController.PlayerCharacter!.DownhillEnergyAmount.Value = energy;
        _main.Step();

        // The search also returns an animator on the bar itself, which would add a sixth state, so
        // the bar's own object is left out.
        var slots = bar.SceneObject.GetComponentsInChildren<Animator>(true).Where(a => a.SceneObject != bar.SceneObject);
        Assert.Equal(states, string.Join(",", slots.Select(a => a.CurrentState.Name)));
    }

    [Fact]
    public void The_portal_wait_fills_from_empty_to_full_then_goes()
    {
        var progress = ScreensManager.Instance.GetComponentInChildren<TeleportationProgress>(true)!;
        var fill = progress.GetComponentsInChildren<Image>(true).Single(i => i.ImageType == ImageType.Filled);

        // Half of a one-second wait should fill about half, with 0.1 either way for frame timing;
        // after 1.1 seconds in total the wait is over and the object is hidden.
        progress.Display(1f);
        _main.Game.Host.RunSeconds(0.5f);
        Assert.InRange(fill.FillAmount, 0.4f, 0.6f);
        Assert.True(progress.SceneObject.ActiveSelf);

        _main.Game.Host.RunSeconds(0.6f);
        Assert.False(progress.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_reception_shows_its_running_total_easing_up_by_the_hand_in_a_full_bar_for_a_paid_chest_and_goes_after_the_hero_leaves()
    {
        // The reception has id 7 and takes 10 rabbits for a chest. The override is in place before
        // the round starts, so the round finds this reception.
        RabbitsData.Override(2, [new RabbitsReceptionData(7, 10, LockedChestRarity.RabbitEpic, 3, [], TimeSpan.FromHours(1))]);
        StartRound();
        var progress = Find<RabbitsReceptionProgress>();
        var bar = progress.ProgressComponent!;
        var record = GameData.EasterRabbits.GetData(7);
        // Only the declaring class can raise an event, so the test takes the delegate from the
        // private field behind it. Delegates don't change once read, so this one holds just the
        // handlers subscribed by now, which is why it is read after the round has started.
        var updated = (Action<int, int, bool>?)typeof(RabbitsReception).GetField(nameof(RabbitsReception.Updated), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.GetValue(null);
        Assert.False(bar.SceneObject.ActiveSelf);

        // The record is updated before the event is raised, as the display takes its total from
        // there. With 4 received and 3 just handed in, the bar starts at 4 - 3 = 1 and eases up to
        // 4.
        record.ReceivedRabbitsCount = 4;
        updated?.Invoke(7, 3, true);
        _main.Step();
        Assert.True(bar.SceneObject.ActiveSelf);
        Assert.Equal(10, bar.MaxValue);
        Assert.InRange(bar.ShownValue, 1f, 3.9f);
        Assert.False(progress.TimeoutLabel!.SceneObject.ActiveSelf);
        _main.Game.Host.RunSeconds(1f);
        Assert.Equal(4f, bar.ShownValue);
        Assert.Equal("4 / 10", bar.ProgressLabel!.GetComponent<Label>()!.Text);

        // False reports that the hero has left: the bar must still stand one second later and be
        // gone after two.
        updated?.Invoke(7, 0, false);
        _main.Game.Host.RunSeconds(1f);
        Assert.True(bar.SceneObject.ActiveSelf);
        _main.Game.Host.RunSeconds(1f);
        Assert.False(bar.SceneObject.ActiveSelf);

        // The hand-in that paid the chest: the count started again, the bar fills to the top and the wait shows.
        record.ReceivedRabbitsCount = 0;
        record.NextRewardTime = UnbiasedTime.UtcNow.AddHours(1);
        // The record already reads 0, yet the bar must climb to 10 and not drop to nothing,
        // because the pending reward time shows that this hand-in paid the chest.
        updated?.Invoke(7, 3, true);
        _main.Game.Host.RunSeconds(1f);
        Assert.Equal(10f, bar.ShownValue);
        Assert.True(progress.TimeoutLabel.SceneObject.ActiveSelf);
        Assert.InRange(progress.TimeoutLabel.RemainingTime.TotalMinutes, 58, 60);
    }
}
