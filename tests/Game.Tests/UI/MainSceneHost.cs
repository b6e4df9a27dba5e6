using Korvane.Game.Tests.Foundation;
using Korvane.Game.Tests.Native;

namespace Korvane.Game.Tests.UI;

/// <summary>The main scene with its interface on the headless host, the native part scripted by the test.</summary>
public sealed class MainSceneHost : IDisposable
{
    public MainSceneHost(bool tutorialComplete = true, int sessions = 0)
    {
        Native.Answers["Android_ExitGame"] = false;
        Game = new GameTestHost(native: Native);
        GameData.Tutorial.IsInitialTutorialComplete = tutorialComplete;
        GameSettings.GameSessionsAmount = sessions;
        Game.Runtime.Scenes.Load("main_optim");
        Game.Step(30);
    }

    public FakeNativePlatform Native { get; } = new();

    public GameTestHost Game { get; }

    public void Step(int frames = 1) => Game.Step(frames);

    public void Dispose() => Game.Dispose();
}
