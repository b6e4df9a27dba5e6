using Korvane.Game.Tests.Foundation;
using Korvane.Game.Tests.Native;

namespace Korvane.Game.Tests.UI;

/// <summary>
/// The main scene with its interface on the headless host, the native part scripted by the test. The
/// start-page tutorials stay out of the way unless the test asks for them.
/// </summary>
public sealed class MainSceneHost : IDisposable
{
    /// <param name="startScreenStages">the start-page tutorials (by class name) left in the tutorial manager's list</param>
    public MainSceneHost(bool tutorialComplete = true, int sessions = 0, params string[] startScreenStages)
    {
        Native.Answers["Android_ExitGame"] = false;
        Game = new GameTestHost(native: Native);
        GameData.Tutorial.IsInitialTutorialComplete = tutorialComplete;
        GameSettings.GameSessionsAmount = sessions;
        // A player who has met the next follower already: no introduction opens before the start page.
        GameData.Common.NextIntroTime = UnbiasedTime.UtcNow.AddDays(1);
        Game.Runtime.Scenes.Load("main_optim");
        if (Game.Runtime.FindFirst<Korvane.Tutorial.TutorialManager>() is { } tutorials)
            UiFixture.SetData(tutorials, "_startScreenStages", Game.Runtime.FindAll<Korvane.Tutorial.StartScreenStage>(includeInactive: true)
                .Where(s => startScreenStages.Contains(s.GetType().Name)).ToList<Korvane.Tutorial.StartScreenStage?>());
        Game.Step(30);
    }

    public FakeNativePlatform Native { get; } = new();

    public GameTestHost Game { get; }

    public void Step(int frames = 1) => Game.Step(frames);

    public void Dispose() => Game.Dispose();
}
