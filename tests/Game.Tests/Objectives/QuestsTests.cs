/*
 * Exercises the quest rules without the main scene: the random draw, the counting of one quest and
 * the manager that fills and refills the slots. Catalogue swaps the list of quests, in which a
 * quest's id is its position. PlayRound imitates a round by setting the game flag, raising the
 * round events and moving the score. The settings, stored quest data and models are static, so the
 * constructor puts the shared values in a known state before each test.
 */
using Korvane.Engine;
using Korvane.Game.Tests.Foundation;
using Korvane.Game.Tests.Monsters;
using Korvane.Objectives;
using Korvane.Objectives.Quests;

namespace Korvane.Game.Tests.Objectives;

/// <summary>The quest draw, a quest's counting through rounds and the slots' life on the trusted clock.</summary>
public sealed class QuestsTests : IDisposable
{
    private readonly GameTestHost _game = new();

    /// <summary>
    /// Five sessions lie past the point where quests open, and the flag says that no round is
    /// running. The threshold test lowers the session count again by itself.
    /// </summary>
    public QuestsTests()
    {
        GameSettings.GameSessionsAmount = 5;
        GameData.Tutorial.IsQuestsTutorialComplete = true;
        GameController.isGameStarted = false;
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Replaces the private list through the fixture, so ids 0, 1, 2 follow the order of the
    /// arguments. A later call can shrink or extend the choice in the middle of a test.
    /// </summary>
    private static void Catalogue(params QuestData[] quests) =>
        MonsterFixture.SetData(QuestsDescriptions.Instance!, "_data", quests.ToList());

    /// <summary>
    /// The counter is the amount the quest requires. The default highscore of -1 lies below the
    /// scores the tests set, so it doesn't hold the quest back.
    /// </summary>
    private static QuestData Run(int counter, int highscore = -1) => new("QuestRun300", counter, highscore, ObjectiveType.Dash);

    private static QuestData SpellKills(int spellIndex) => new("QuestSpells20", 3, -1, ObjectiveType.Destroy, 10, 20, 8, spellIndex);

    private QuestsManager Manager() => new SceneObject("Quests").AddComponent<QuestsManager>();

    /// <summary>
    /// The flag is raised before the start event and lowered before the finish event, with the
    /// score back at 0 in between. The score climbs by ones, as a quest counts its steps. With 0
    /// points the loop is skipped and the two events alone are raised, which is enough to make the
    /// manager try a failed draw again.
    /// </summary>
    private static void PlayRound(int points)
    {
        GameController.isGameStarted = true;
        RoundEvents.Raise(nameof(GameController.RoundStarted));
        for (var i = 1; i <= points; i++)
            GameController.RoundScore.Value = i;
        GameController.RoundScore.Value = 0;
        GameController.isGameStarted = false;
        RoundEvents.Raise(nameof(GameController.RoundFinished));
    }

    /// <summary>
    /// Marks each id as used right after drawing it, so that the next draw has to choose another.
    /// </summary>
    private static List<int> Draws(int count)
    {
        var drawn = new List<int>();
        for (var i = 0; i < count; i++)
        {
            var id = QuestsDescriptions.GetRandomQuestId();
            drawn.Add(id);
            GameData.Quests.AddUnavailableQuestId(id);
        }
        return drawn;
    }

    [Fact]
    public void The_draw_needs_a_higher_highscore_skips_used_quests_and_spell_quests_need_the_spell()
    {
        GameData.SetWorldHighscore(WorldName.Summerland, 100);
        GameData.Tower.SetSpellLevel(SpellType.DragonBreath, 1);
        Catalogue(Run(5, 100), Run(5, 99), SpellKills(14), SpellKills(5), SpellKills(1));

        // Id 0 asks for more than 100 and the highscore is exactly 100, so it stays out, while id
        // 1 with 99 passes. The three spell quests are still held back.
        Assert.Equal([1], Draws(1));

        GameData.Tower.CurrentLevel.Value = 1;
        GameData.Quests.ClearUnavailableQuestIds();
        // Tower level 1 admits the spell quests 2 and 3, while 4 stays out, as does 0. The order
        // of a random draw is open, so the ids are sorted before comparing.
        Assert.Equal([1, 2, 3], Draws(3).Order().ToList());
        Assert.DoesNotContain(QuestsDescriptions.NoRandomIdMessage, _game.Errors);
    }

    [Fact]
    public void When_every_quest_was_used_the_list_is_compacted_to_the_slots_and_the_draw_tried_again()
    {
        GameData.SetWorldHighscore(WorldName.Summerland, 10);
        Catalogue(Run(5), Run(5));
        GameData.Quests.Data[0].Id = 0;
        GameData.Quests.AddUnavailableQuestId(1);

        // Nothing is free at first. Cutting the used list down to what the slots hold leaves 0 in
        // it and frees 1, which the second try returns.
        Assert.Equal(1, QuestsDescriptions.GetRandomQuestId());

        GameData.Quests.Data[1].Id = 1;
        // Both ids now sit in slots, so compacting frees nothing: the draw gives -1, logs its
        // message and leaves both ids in the list.
        Assert.Equal(-1, QuestsDescriptions.GetRandomQuestId());
        Assert.Contains(QuestsDescriptions.NoRandomIdMessage, _game.Errors);
        Assert.Equal([0, 1], GameData.Quests.UnavailableIds);
    }

    [Fact]
    public void A_quest_counts_only_during_rounds_stores_at_round_end_and_stops_at_its_requirement()
    {
        Catalogue(Run(5));
        var slot = GameData.Quests.Data[0];
        slot.Id = 0;
        slot.ProgressCounter = 1;
        // The id and the stored progress are set before the model is built, since its counter
        // starts from them.
        var model = new QuestModel(slot);

        // The score moves while no round runs, so the counter must stay at 1.
        GameController.RoundScore.Value = 1;
        GameController.RoundScore.Value = 0;
        Assert.Equal(1, (int)model.Counter);

        GameController.isGameStarted = true;
        RoundEvents.Raise(nameof(GameController.RoundStarted));
        GameController.RoundScore.Value = 1;
        Assert.True(model.IsUpdated);
        Assert.Equal(2, (int)model.Counter);
        // The model has moved on to 2, but the stored value waits for the end of the round.
        Assert.Equal(1, slot.ProgressCounter);
        // From 1, the six steps of this round would lead to 7; counting stops at the required 5.
        for (var i = 2; i <= 6; i++)
            GameController.RoundScore.Value = i;
        RoundEvents.Raise(nameof(GameController.RoundFinished));

        Assert.Equal((5, 5, true), ((int)model.Counter, slot.ProgressCounter, model.IsComplete));
        model.Clear();
        Assert.False(_game.Preferences.HasKey("DailyQuestProgressCounter0"));
    }

    [Fact]
    public void Slots_fill_at_start_wait_after_their_reward_and_refill_when_the_time_has_passed()
    {
        GameData.SetWorldHighscore(WorldName.Summerland, 10);
        Catalogue(Run(2), Run(3), Run(4), Run(5));
        Manager();

        Assert.All(QuestsManager.QuestsModels, Assert.NotNull);
        PlayRound(2);
        // The draw decides which slot holds which quest, so the finished one is searched for. Two
        // points suffice for the quest that requires 2 and for no other in this catalogue.
        var complete = QuestsManager.QuestsModels.FindIndex(m => m!.IsComplete);
        Assert.True(complete >= 0);

        QuestsManager.FinilizeQuest(complete);
        var slot = GameData.Quests.Data[complete];
        Assert.Null(QuestsManager.QuestsModels[complete]);
        Assert.Equal(-1, slot.Id);
        // A moment passes between setting the time and reading it, so slightly less than four
        // hours may remain; the range leaves 36 seconds.
        Assert.InRange((slot.NextQuestDateTime - UnbiasedTime.UtcNow).TotalHours, 3.99, 4.0);
        _game.Step(3);
        Assert.Null(QuestsManager.QuestsModels[complete]);

        // The slot's deadline is moved into the past instead of the clock, and the next frame has
        // to refill it.
        slot.NextQuestDateTime = UnbiasedTime.UtcNow.AddSeconds(-1);
        _game.Step();
        Assert.NotNull(QuestsManager.QuestsModels[complete]);
        Assert.NotEqual(-1, slot.Id);
    }

    [Fact]
    public void A_slot_is_renewed_or_completed_on_demand_and_a_failed_draw_waits_for_the_round_end()
    {
        GameData.SetWorldHighscore(WorldName.Summerland, 10);
        Catalogue(Run(5), Run(5), Run(5), Run(5));
        Manager();
        var before = GameData.Quests.Data[1].Id;

        Assert.True(QuestsManager.Discard(1));
        Assert.NotEqual(before, GameData.Quests.Data[1].Id);
        QuestsManager.Purchase(2);
        Assert.True(QuestsManager.QuestsModels[2]!.IsComplete);
        // A purchase stores its progress at once, unlike counting, which waits for the end of the
        // round.
        Assert.Equal(5, GameData.Quests.Data[2].ProgressCounter);

        // Every quest is held now: a finished slot finds nothing to draw and says so once.
        QuestsManager.FinilizeQuest(2);
        // This must follow FinilizeQuest, which sets a deadline of its own four hours ahead. The
        // shorter catalogue then has two ids, both given to slots 0 and 1, so slot 2 can't be
        // filled.
        GameData.Quests.Data[2].NextQuestDateTime = UnbiasedTime.UtcNow.AddSeconds(-1);
        Catalogue(Run(5), Run(5));
        GameData.Quests.Data[0].Id = 0;
        GameData.Quests.Data[1].Id = 1;
        // Five frames may produce one message in total: after a failed draw the manager must not
        // try again on each frame.
        _game.Step(5);
        Assert.Single(_game.Errors, e => e == QuestsDescriptions.NoRandomIdMessage);
        Assert.Null(QuestsManager.QuestsModels[2]);

        Catalogue(Run(5), Run(5), Run(7));
        PlayRound(0);
        _game.Step();
        // The added quest alone requires 7, which proves that the end of the round led to a new
        // draw.
        Assert.Equal(7, QuestsManager.QuestsModels[2]!.Description!.RequiredCounterValue);
    }

    [Fact]
    public void Quests_open_at_the_session_threshold_with_the_tutorial_quest_in_the_first_slot()
    {
        GameSettings.GameSessionsAmount = 1;
        GameData.SetWorldHighscore(WorldName.Summerland, 10);
        Catalogue(Run(5), Run(5), Run(5));
        Manager();
        Assert.False(QuestsManager.AreQuestsAvailable);
        Assert.Empty(QuestsManager.QuestsModels);

        GameSettings.GameSessionsAmount = 2;
        // The threshold is reached while a round runs, and the slots must stay empty until that
        // round has finished.
        GameController.isGameStarted = true;
        RoundEvents.Raise(nameof(GameController.RoundStarted));
        Assert.Empty(QuestsManager.QuestsModels);
        GameController.isGameStarted = false;
        RoundEvents.Raise(nameof(GameController.RoundFinished));

        Assert.Equal(QuestsDescriptions.GetTutorialQuestId, GameData.Quests.Data[0].Id);
        // The catalogue holds nothing but QuestRun300 titles, so this description comes from
        // outside it.
        Assert.Equal("QuestTutorial", QuestsManager.QuestsModels[0]!.Description!.Title);
        Assert.All(QuestsManager.QuestsModels, Assert.NotNull);
    }
}
