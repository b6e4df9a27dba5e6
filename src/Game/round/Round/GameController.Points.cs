using System.Runtime.CompilerServices;
using Assets.Scripts.Extentions;
using Korvane.Engine;
using ServerSharedCode.Highscores;

public sealed partial class GameController
{
    public const int UnitsPerPoint = 4;
    public const int LastPhaseBorderStep = 100;

    // Runs every frame: optimized at its first call, not at the runtime's tier-up, which waits while new code
    // keeps running (most of a 36,000-frame game).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnFrame()
    {
        if (Korvane.UI.ScreensManager.CurrentScreen is { } screen && screen.IsAlive() && screen.ScreenName == ScreenName.Intro)
            return;
        var hero = PlayerCharacter;
        if (hero.IsAlive() && hero!.Dist * 0.5f > Points * 2 && GameData.Tutorial.IsInitialTutorialComplete)
            GainPoint();
        // No round may hang on a hero falling past every island.
        if (hero.IsAlive() && !hero!.IsDead && hero.Transform.Position.Y < LevelController.Instance.KillPlaneY)
            hero.FallDeath();
        AdvancePhase();
    }

    private void GainPoint()
    {
        var level = LevelController.Instance;
        level.BlockCheck();
        Points += 1;
        RoundScore.Value = RoundScore.Value + 1;
        _curPointsToChest--;
        _curPointsToScroll--;
        if (_curPointsToChest == 0)
        {
            if (level.SpawnController is { } spawner)
                spawner.IsChestTime = true;
            _curPointsToChest = PointsToChest;
        }
        if (_curPointsToScroll == 0)
        {
            if (GameData.Tower.CurrentLevel.Value >= 1 && GameData.Tower.GetRandomAvailableSpellData() is not null && level.SpawnController is { } spawner)
                spawner.IsScrollTime = true;
            _curPointsToScroll = PointsToScroll;
        }
        _curPointsToThirdPlanObj--;
        if (_curPointsToThirdPlanObj <= 0)
        {
            level.CreateBackgroundObject(null);
            var world = LevelController.CurrentWorldName.Value;
            _curPointsToThirdPlanObj = world == WorldName.Volcano ? GameRandom.Range(25, PointsToThirdPlanObjVolcano) : PointsToThirdPlanObj;
            if (world == WorldName.Jotunheim)
                _curPointsToThirdPlanObj = GameRandom.Range(3, 7);
        }
    }

    private void AdvancePhase()
    {
        if (Points <= _nextBorder || Phase >= PhaseBorders.Length)
            return;
        if (Phase < PhaseBorders.Length - 1)
        {
            Phase++;
            _nextBorder = PhaseBorders[Phase];
        }
        else
        {
            _nextBorder += LastPhaseBorderStep;
        }
        PhaseDataUpdated.SafeInvoke();
    }

    public static void AddCoin(int count)
    {
        // The round's coins are settled at its game over: what monsters still drop afterwards is not the round's.
        if (HasInstance && Instance.isGameOver)
            return;
        RoundCoins.Value = RoundCoins.Value + count;
        if (_roundCoinsAtRisk)
            GameData.Resources.UnbankedRoundCoins = (int)RoundCoins.Value;
    }

    public void RescueRabbit()
    {
        PlayerCharacter?.DecreaseDashSeries();
        RescuedRabbitsCount++;
        RabbitRescued.SafeInvoke();
    }

    /// <summary>Stores the round's points as the world's highscore when they beat it; true when they did.</summary>
    public bool ScoreApply()
    {
        var world = LevelController.CurrentNoAdventureWorldName;
        if (Points <= GameData.GetWorldHighscore(world))
            return false;
        GameData.SetWorldHighscore(world, Points);
        if (GameSettings.IsLocalSocialAutoAuthenticationRequired)
            _nativeLeaderboards?.ReportScore(Points, world);
        return true;
    }

    /// <summary>The server's highscore: taken only for a world it names exactly and a value of 0 or more.</summary>
    public void OnReceivedSetHighscoreResponse(SetHighscoreResponseModel? model)
    {
        if (model is null)
            return;
        if (!Enum.TryParse<WorldName>(model.WorldName, ignoreCase: false, out var world)
            || !Enum.IsDefined(world) || world.ToString() != model.WorldName)
        {
            Log.Error($"Unknown world name in the highscore answer: '{model.WorldName}'", this);
            return;
        }
        if (model.SetValue < 0)
        {
            Log.Error($"Negative highscore {model.SetValue} for {world} in the highscore answer", this);
            return;
        }
        GameData.SetWorldHighscore(world, model.SetValue);
    }
}
