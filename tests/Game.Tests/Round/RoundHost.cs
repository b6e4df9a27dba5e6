using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Foundation;

namespace Korvane.Game.Tests.Round;

/// <summary>The main scene on the headless host, with the hero, the level and the log at hand.</summary>
public sealed class RoundHost : IDisposable
{
    public RoundHost(bool tutorialComplete = true, int sessions = 0)
    {
        Game = new GameTestHost();
        GameData.Tutorial.IsInitialTutorialComplete = tutorialComplete;
        GameSettings.GameSessionsAmount = sessions;
        // A player who has met the next follower already: no introduction opens before the start page.
        GameData.Common.NextIntroTime = UnbiasedTime.UtcNow.AddDays(1);
        Game.Runtime.Scenes.Load("main_optim");
        Game.Step();
    }

    public GameTestHost Game { get; }
    public Runtime Runtime => Game.Runtime;
    public GameController Controller => GameController.Instance;
    public LevelController Level => LevelController.Instance;
    public CharacterController Hero => GameController.PlayerCharacter!;
    public IEnumerable<string> Errors => Game.Errors;
    public IEnumerable<string> Infos => Game.LogSink.Messages(LogLevel.Info);

    public void Step(int frames = 1) => Game.Step(frames);

    public void RunSeconds(float seconds) => Game.Host.RunSeconds(seconds);

    public bool RunUntil(Func<bool> condition, int maxFrames = 6000) => Game.Host.RunUntil(condition, maxFrames);

    /// <summary>Moves the hero on by a distance at once, as a fast hero would.</summary>
    public void Advance(float units) => Hero.Transform.Position += new Vector3(units, 0, 0);

    /// <summary>Lets the automatic player tap and swipe, as a player would.</summary>
    public void Play() => Game.Host.Script = new AutoPlayer(Runtime.ScreenSize);

    public void Dispose() => Game.Dispose();
}
