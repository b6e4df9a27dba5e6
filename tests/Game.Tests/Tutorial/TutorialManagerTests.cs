/*
 * Exercises the tutorial manager of a running main scene: the queue of start-screen stages, the
 * blocker over the interface, and the lifting of one element above it. xUnit makes a new instance
 * for each test, so each gets its own scene host, which Dispose tears down. Stages swaps a
 * manager's private list for fake stages that count starts and availability checks, and Column
 * builds a short list whose middle item gets lifted. Destruction and layout show their effect
 * after a step of the host, so tests step it between the action and those assertions.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.UI;
using Korvane.Tutorial;
using Korvane.UI;
using Korvane.UI.Windows;

namespace Korvane.Game.Tests.Tutorial;

/// <summary>The tutorial manager in the main scene: launching start-screen stages, the blocker, lifting elements.</summary>
public sealed class TutorialManagerTests : IDisposable
{
    private readonly MainSceneHost _main = new();
    private readonly TutorialManager _manager;

    /// <summary>
    /// The host is a field initializer, so the scene already exists when this body looks the
    /// manager up in it.
    /// </summary>
    public TutorialManagerTests() => _manager = _main.Game.Runtime.FindFirst<TutorialManager>()!;

    public void Dispose() => _main.Dispose();

    /// <summary>
    /// A stage whose completion and availability the test sets by hand, and which counts what the
    /// manager asks of it.
    /// </summary>
    private sealed class FakeStage : StartScreenStage
    {
        public bool Complete;
        public bool Available = true;
        public int AvailabilityChecks;
        public int Starts;

        public override bool IsComplete => Complete;

        public override bool IsAvailable
        {
            get
            {
                // Counted before the answer is worked out, so a refusal counts too. That makes the
                // number equal to how many times the manager's walks asked this stage.
                AvailabilityChecks++;
                // False refuses outright without asking the base class; true leaves the decision
                // to the base rule, so a refusal with Available set is not the fake's own doing.
                return Available && base.IsAvailable;
            }
        }

        public override bool TryStart()
        {
            // Starts rises only after the base class has accepted, so refused attempts leave it
            // unchanged.
            if (!base.TryStart())
                return false;
            Starts++;
            IsActive = true;
            return true;
        }
    }

    /// <summary>
    /// Puts the fakes into the manager's private list, replacing the stages it held. Each fake sits
    /// on its own scene object, so destroying one leaves the others alive, and each is initialized
    /// while still incomplete.
    /// </summary>
    private FakeStage[] Stages(TutorialManager manager, int count)
    {
        var stages = new FakeStage[count];
        for (var i = 0; i < count; i++)
        {
            var o = new SceneObject("Stage" + i);
            stages[i] = o.AddComponent<FakeStage>();
            stages[i].Initialize(manager, null);
        }
        UiFixture.SetData(manager, "_startScreenStages", new List<StartScreenStage?>(stages));
        return stages;
    }

    [Fact]
    public void Stages_start_one_at_a_time_in_list_order_and_a_complete_one_leaves_at_the_next_attempt()
    {
        // The var pattern matches any value, so the default branch is never taken; it only gives
        // the array a name inside the expression.
        var (first, second) = Stages(_manager, 2) is var s ? (s[0], s[1]) : default;
        var done = new List<TutorialStage>();
        TutorialStage.Done += done.Add;

        _manager.TryLaunchStartScreenTutorial();
        // The first stage is active by now, so this second attempt must neither start it again nor
        // move on to the next: hence the counts 1 and 0.
        _manager.TryLaunchStartScreenTutorial();

        Assert.Equal((1, 0), (first.Starts, second.Starts));
        Assert.True(_main.Game.LogSink.Contains(LogLevel.Info, "Launching tutorial stage: FakeStage"));

        // Its last step: complete, no longer active. It goes at the next attempt, not before.
        first.Complete = true;
        first.IsActive = false;
        _main.Step();
        Assert.True(first.IsAlive());
        Assert.Empty(done);

        // One attempt does three things: it drops the complete stage, reports it through Done, and
        // starts the next one. The step after it lets the destruction take effect.
        _manager.TryLaunchStartScreenTutorial();
        _main.Step();

        Assert.False(first.IsAlive());
        Assert.Equal([first], done);
        Assert.Equal(1, second.Starts);
        Assert.Equal([second], _manager.StartScreenStages);
    }

    [Fact]
    public void A_window_refuses_every_stage_once_and_its_close_retries_the_launch_once_per_stage()
    {
        var stages = Stages(_manager, 2);
        var window = WindowsManager.SettingsWindow;
        window.Show();

        // Both fakes are still Available here, so what keeps Starts at zero is the open window.
        // Calling twice sets up the check that repeated refusals do not pile up retries.
        _manager.TryLaunchStartScreenTutorial();
        _manager.TryLaunchStartScreenTutorial();
        Assert.All(stages, stage => Assert.Equal(0, stage.Starts));

        // Each stage asks for the retry once, however often it was refused: two walks of the list.
        foreach (var stage in stages)
        {
            // Refusing from here on makes each retry walk the whole list, and with the counters at
            // zero the count equals the number of walks. Two stages with one retry each give 2; a
            // retry per refusal would give 4.
            stage.Available = false;
            stage.AvailabilityChecks = 0;
        }
        window.OnCloseClick(null);
        Assert.All(stages, stage => Assert.Equal(2, stage.AvailabilityChecks));

        // A later close of the same window asks for nothing.
        stages[0].Available = true;
        // The retries were used up by the first close. The first stage could start now, as the
        // explicit launch below proves, yet this close must not start it.
        window.Show();
        window.OnCloseClick(null);
        Assert.Equal(0, stages[0].Starts);
        _manager.TryLaunchStartScreenTutorial();
        Assert.Equal(1, stages[0].Starts);
    }

    [Fact]
    public void A_stage_complete_before_the_run_leaves_without_being_reported_done()
    {
        var stage = Stages(_manager, 1)[0];
        stage.Complete = true;
        // Initialized a second time, now with Complete already true. Stages initialized it while
        // incomplete, and a stage that completes after that is reported through Done, as the
        // launch test shows.
        stage.Initialize(_manager, null);
        var done = new List<TutorialStage>();
        TutorialStage.Done += done.Add;

        _manager.TryLaunchStartScreenTutorial();
        _main.Step();

        Assert.False(stage.IsAlive());
        Assert.Empty(done);
    }

    [Fact]
    public void While_the_veil_is_up_the_automatic_player_presses_only_the_lifted_element()
    {
        var (_, element) = Column();
        var button = element.SceneObject.AddComponent<ButtonComponent>();
        element.SceneObject.AddComponent<Image>();
        var presses = 0;
        button.Click += _ => presses++;
        _manager.ShowBlocker();
        _main.Game.Host.Script = new AutoPlayer(_main.Game.Runtime.ScreenSize);
        // With the blocker up and nothing lifted, 120 steps must bring no press. The wait after
        // the lift has the same limit of 120, so the lift is what makes the difference.
        _main.Step(120);
        Assert.Equal(0, presses);

        _manager.HighlightComponent(button, true);

        Assert.True(_main.Game.Host.RunUntil(() => presses > 0, 120));
    }

    [Fact]
    public void Elimination_is_true_for_a_missing_or_complete_stage_and_destroys_only_the_complete_one()
    {
        var stages = Stages(_manager, 3);
        stages[1].Complete = true;
        // After the step the reference is still non-null in C# but the stage is no longer alive,
        // so elimination has to treat it like a missing one.
        _main.Game.Runtime.Destroy(stages[2].SceneObject);
        _main.Step();

        Assert.True(TutorialManager.TryEliminateTutorialStage(null));
        Assert.True(TutorialManager.TryEliminateTutorialStage(stages[2]));
        Assert.False(TutorialManager.TryEliminateTutorialStage(stages[0]));
        Assert.True(TutorialManager.TryEliminateTutorialStage(stages[1]));
        _main.Step();
        Assert.True(stages[0].IsAlive());
        Assert.False(stages[1].IsAlive());
    }

    [Fact]
    public void Once_every_stage_is_gone_the_manager_no_longer_listens_to_screen_changes()
    {
        var manager = new SceneObject("OwnTutorialManager");
        // A separate manager with its own list, so the assertions do not depend on the stages the
        // scene's manager holds.
        var own = manager.AddComponent<TutorialManager>();
        var stages = Stages(own, 1);
        stages[0].Complete = true;

        // The screen change alone makes the manager drop its complete stage; no launch is called
        // here.
        ScreensManager.OpenScreen(ScreenName.Shop, true);
        Assert.Empty(own.StartScreenStages);

        // Put into the list after it ran empty. A manager still listening would ask this stage
        // whether it is available at the next screen change, so zero checks shows it has stopped.
        var late = Stages(own, 1)[0];
        ScreensManager.OpenScreen(ScreenName.Start, true);
        Assert.Equal(0, late.AvailabilityChecks);
    }

    [Fact]
    public void The_blocker_covers_the_interface_between_show_and_hide_and_the_back_key_waits()
    {
        var window = WindowsManager.SettingsWindow;
        window.Show();
        _main.Step(30);

        _manager.ShowBlocker();
        // The settings window is open and the back key is pressed under the blocker; the window
        // must still be shown 30 steps later.
        UiFixture.Back(_main.Game);
        _main.Step(30);

        Assert.True(TutorialManager.IsBlockerShown);
        Assert.True(_main.Game.LogSink.Contains(LogLevel.Info, "Showing tutorial blocker"));
        Assert.True(window.IsShown);

        _manager.HideBlocker();
        Assert.False(TutorialManager.IsBlockerShown);
        // Hiding only deactivates the blocker object, which stays under the interface.
        Assert.False(SceneObject.Find("Interface")!.Transform.Find("TutorialBlocker")!.SceneObject.ActiveSelf);
    }

    // Three buttons in a column under the interface; the middle one is lifted.
    private (RectTransform list, RectTransform element) Column()
    {
        var canvas = SceneObject.Find("Interface")!.GetComponent<RectTransform>()!;
        var list = RectTransform.Create("List", canvas);
        list.SizeDelta = new Vector2(200, 300);
        RectTransform element = null!;
        for (var i = 0; i < 3; i++)
        {
            var item = RectTransform.Create("Item" + i, list);
            item.SizeDelta = new Vector2(180, 80);
            // Centres fall at 100, 0 and -100, so 80-high items leave gaps of 20 and the lifted
            // one starts at sibling index 1.
            item.AnchoredPosition = new Vector2(0, 100 - 100 * i);
            if (i == 1)
                element = item;
        }
        return (list, element);
    }

    [Fact]
    public void A_lifted_element_follows_its_placeholder_and_goes_back_to_its_place_and_layout()
    {
        var (list, element) = Column();
        element.AnchorMin = new Vector2(0, 0.5f);
        element.AnchorMax = new Vector2(1, 0.5f);
        // Stretched across the list: the width is the parent's 200 minus 20, so 180, while the
        // height is a plain 80. Under another parent the same anchors would give another width,
        // which is what the size check below guards.
        element.SizeDelta = new Vector2(-20, 80);
        var at = element.Transform.Position;

        _manager.HighlightComponent(element, true);
        // Repeating the lift must change nothing; a second placeholder would make the child count
        // 4.
        _manager.HighlightComponent(element, true);

        Assert.Equal("TutorialContent", element.Transform.Parent!.SceneObject.Name);
        Assert.Equal(at, element.Transform.Position);
        var placeholder = list.Transform.GetChild(1);
        Assert.Equal("Item1", placeholder.SceneObject.Name);
        Assert.Equal(3, list.Transform.ChildCount);
        // A stand-in: nothing of the element is drawn twice or runs twice.
        Assert.DoesNotContain(placeholder.SceneObject.GetComponentsInChildren<Component>(includeInactive: true), c => c is not (Transform or RectTransform or LayoutElement));

        // The list scrolls: the lifted element moves with it; the list's page closes: it hides too.
        list.AnchoredPosition += new Vector2(0, 50);
        _main.Step();
        Assert.Equal(at.Y + 50, element.Transform.Position.Y, 3);
        Assert.Equal(new Vector2(180, 80), element.Size);
        list.SceneObject.SetActive(false);
        _main.Step();
        Assert.False(element.SceneObject.ActiveSelf);
        list.SceneObject.SetActive(true);
        _main.Step();

        // The placeholder's slot goes back to the element: same parent, index 1, three children
        // after the step. Its anchors and its -20 size delta return as well, while the scroll of
        // 50 made meanwhile is kept.
        _manager.RemoveComponentHighlight(element);
        _main.Step();

        Assert.Same(list.Transform, element.Transform.Parent);
        Assert.Equal(1, element.Transform.SiblingIndex);
        Assert.Equal(3, list.Transform.ChildCount);
        Assert.Equal((new Vector2(0, 0.5f), new Vector2(1, 0.5f)), (element.AnchorMin, element.AnchorMax));
        Assert.Equal(new Vector2(-20, 80), element.SizeDelta);
        Assert.Equal(at.Y + 50, element.Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_lifted_element_keeps_its_room_in_a_layout_group_by_the_size_its_content_asks_for(bool fitsItsContent)
    {
        var canvas = SceneObject.Find("Interface")!.GetComponent<RectTransform>()!;
        var list = RectTransform.Create("List", canvas);
        list.SizeDelta = new Vector2(200, 400);
        var group = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.ControlChildHeight = true;
        group.Spacing = 10;
        var items = new RectTransform[3];
        for (var i = 0; i < 3; i++)
        {
            items[i] = RectTransform.Create("Item" + i, list);
            // The height of 10 differs from what each item asks for, so the sizes measured later
            // come from the groups.
            items[i].SizeDelta = new Vector2(180, 10);
            // Gives 40 for the first item and 100 for the third; the middle one gets no element of
            // its own and asks for 90 through its child.
            if (i != 1)
                items[i].SceneObject.AddComponent<LayoutElement>().PreferredHeight = 40 + 30 * i;
        }
        // The middle one's height comes from a child through its own group (and fitter).
        var element = items[1];
        var inner = element.SceneObject.AddComponent<VerticalLayoutGroup>();
        inner.ControlChildHeight = true;
        RectTransform.Create("Content", element).SceneObject.AddComponent<LayoutElement>().PreferredHeight = 90;
        if (fitsItsContent)
            element.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        _main.Step();
        var (at, size, below) = (element.Transform.Position, element.Size, items[2].Transform.Position);

        _manager.HighlightComponent(element, true);
        _main.Step(2);

        Assert.Equal("TutorialContent", element.Transform.Parent!.SceneObject.Name);
        // The third item stands right below the placeholder, so it would shift if the placeholder
        // asked for another height than the element did.
        Assert.Equal(below, items[2].Transform.Position);
        Assert.Equal(size, element.Size);
        Assert.Equal(at, element.Transform.Position);
    }

    [Fact]
    public void Without_a_placeholder_removing_the_highlight_only_puts_the_element_back_in_its_place()
    {
        var (list, element) = Column();
        _manager.HighlightComponent(element, false);
        Assert.Equal(2, list.Transform.ChildCount);
        // Resized while lifted. Without a placeholder no layout is restored, so this size survives
        // the return; only the parent and sibling index are put back.
        element.SizeDelta = new Vector2(300, 90);

        _manager.RemoveComponentHighlight(element);

        Assert.Same(list.Transform, element.Transform.Parent);
        Assert.Equal(1, element.Transform.SiblingIndex);
        Assert.Equal(new Vector2(300, 90), element.SizeDelta);
        Assert.Equal(new Vector2(0.5f, 0.5f), element.AnchorMin);
    }
}
