/*
 * Carries a round from StartRound through the hero's death to GameReset. A death the hero can be
 * revived from only stops the round, and OnRevive resumes it after a delay; any other goes to
 * OnGameOver. Coins gather in RoundCoins and reach the balance at the reset or at a quit, while
 * UnbankedRoundCoins holds a stored copy from the first death on. Delayed steps keep their handles
 * so that GameReset can cancel them.
 */
using Korvane.Engine;
using Assets.Scripts.Extentions;

public sealed partial class GameController
{
    public void StartRound()
    {
        var hero = PlayerCharacter;
        // Must run before the played count is raised below, or a hero's first round would no
        // longer read as zero.
        if (GameSettings.GameSessionsAmount > 10 && hero.IsAlive() && GameData.Characters.GetPlayedRoundCount(hero!.Id) == 0)
            _askToRateGame = true;
        isGameStarted = true;
        GameSettings.GameSessionsAmount += 1;
        MusicScript.Instance.SummerlandStart();
        // A round on a test drive uses up the counter and is not added to the hero's played
        // rounds.
        if (TestDriveCounter > 0)
            TestDriveCounter--;
        else if (hero.IsAlive())
            GameData.Characters.SetPlayedRoundCount(hero!.Id, GameData.Characters.GetPlayedRoundCount(hero.Id) + 1);
        if (FollowersTestDriveCounter > 0)
        {
            FollowersTestDriveCounter--;
            if (FollowersTestDriveCounter == 0)
            {
                GameData.Followers.SelectedFollowerType.Value = null;
                GameData.Followers.TestDriveFollowerType = null;
            }
        }
        ParticlesManager.Instance.GameStart();
        RoundStartedSubscribers.Invoke();
        PlayerCharacter?.Dash();
    }

    public void OnCharacterDied(CharacterController hero)
    {
        if (!hero.IsRevivable)
            OnGameOver();
        else
            isGameStarted = false;
        if (GameData.Tutorial.IsInitialTutorialComplete)
        {
            // From here AddCoin refreshes the stored copy with each gain, so coins earned after a
            // revive are covered too. OnGameOver has already run for a final death, so its bonus
            // is included.
            _roundCoinsAtRisk = true;
            GameData.Resources.UnbankedRoundCoins = (int)RoundCoins.Value;
        }
    }

    /// <summary>The round's coins go to the balance, once: by the reset, or by a quit before it.</summary>
    private static void BankRoundCoins()
    {
        if ((int)RoundCoins.Value > 0)
            Log.Info($"Banked {(int)RoundCoins.Value} round coins");
        GameData.Resources.Coins.Value = GameData.Resources.Coins.Value + RoundCoins.Value;
        // Clearing both the counter and the stored copy keeps a second call, or the next start,
        // from crediting the same coins again.
        RoundCoins.Value = 0;
        _roundCoinsAtRisk = false;
        GameData.Resources.UnbankedRoundCoins = 0;
    }

    // A round that ended without banking (the game quit or crashed before the reset) is banked at the next start.
    private static void BankCoinsOfAnInterruptedRound()
    {
        var unbanked = GameData.Resources.UnbankedRoundCoins;
        if (unbanked <= 0)
            return;
        GameData.Resources.Coins.Value = GameData.Resources.Coins.Value + unbanked;
        GameData.Resources.UnbankedRoundCoins = 0;
        Log.Info($"Banked {unbanked} coins of a round that ended without banking");
    }

    protected override void OnAppQuitting()
    {
        if (ReferenceEquals(Instance, this) && GameData.Tutorial.IsInitialTutorialComplete && (int)RoundCoins.Value > 0)
            BankRoundCoins();
    }

    public void OnRevive()
    {
        // The hero revives at once, but the flags change only after the delay.
        DelayedCalls.AfterSeconds(ref _reviveResumeCall, ReviveResumeDelay, () =>
        {
            isGameStarted = true;
            isGameOver = false;
        });
        PlayerCharacter?.Revive();
    }

    public void OnGameOver()
    {
        if (GameData.Tutorial.IsInitialTutorialComplete)
        {
            var coins = (int)RoundCoins.Value;
            if (coins > 0 && GameData.Characters.IsCollected(GameSettings.CharacterIds.PiggyBank))
            {
                // Only the part above the round's own coins is added, rounded down: 25 coins at a
                // multiplier of 1.5 give 12. This has to come before isGameOver is set, because
                // AddCoin ignores coins after that.
                var bonus = Math.Max(0, (int)MathF.Floor((GameSettings.PiggyBankCoinsMultiplier - 1f) * coins));
                PiggyBankRoundBonus = bonus;
                AddCoin(bonus);
            }
            else
            {
                PiggyBankRoundBonus = 0;
            }
            isGameStarted = false;
            isGameOver = true;
        }
        else
        {
            DelayedCalls.AfterSeconds(ref _tutorialRestartCall, TutorialRestartDelay, () =>
            {
                LevelBlock_Tutorial?.Restart();
                isGameOver = false;
                Points = 0;
                RoundScore.Value = 0;
                LevelController.Instance._isGameOver = false;
            });
        }
        RoundFinishedSubscribers.Invoke();
    }

    public void GameReset()
    {
        // Steps still pending from the round that ends must not start the clock on the start screen.
        DelayedCalls.Stop(ref _reviveResumeCall);
        DelayedCalls.Stop(ref _tutorialRestartCall);
        DelayedCalls.Stop(ref _tutorialPointsResetCall);

        Phase = GameSettings.GameSessionsAmount > 4 ? 1 : 0;
        BeforeRoundReset.SafeInvoke();
        ResetSubscribers.Invoke();
        MusicScript.Instance.StopAllMusic();
        // StartRound has already counted the round down, so the loan ends at the reset after its
        // last round, before ResetCharacter reads the selection.
        if (GameData.Characters.IsTestDriveActive && TestDriveCounter == 0)
            StopTestDrive();
        if (GameData.Tutorial.IsInitialTutorialComplete && LevelBlock_Tutorial.IsAlive())
        {
            Runtime!.Destroy(LevelBlock_Tutorial!.SceneObject);
            LevelBlock_Tutorial = null;
        }
        ResetCharacter(GameData.Characters.SelectedCharacterId);
        FollowersManager.Instance.ResetFollowers();
        isGameOver = false;
        // Depends on the Phase set above; AdvancePhase compares Points with this border.
        _nextBorder = BorderAt(Phase);
        Points = 0;
        RoundScore.Value = 0;
        Runtime?.Assets.UnloadUnused();
        BankRoundCoins();
        RescuedRabbitsCount = 0;
    }

    public static void FinishInitialTutorial()
    {
        isGameStarted = false;
        GameData.Tutorial.IsInitialTutorialComplete = true;
        DelayedCalls.AfterSeconds(ref _tutorialPointsResetCall, TutorialPointsResetDelay, static () =>
        {
            if (PlayerCharacter.IsAlive())
            {
                // Distance and points are cleared together because OnFrame grants a point while
                // half of Dist exceeds twice Points: a leftover Dist of 40 would bring 10 points,
                // one per frame.
                PlayerCharacter!.StartX = PlayerCharacter.Transform.Position.X;
                PlayerCharacter.Dist = 0;
            }
            Points = 0;
            // The points gained on the way to the first round are not the round's: shown and stored agree.
            RoundScore.Value = 0;
        });
        // The tutorial's coins replace the balance here; they are not added to it.
        GameData.Resources.Coins.Value = RoundCoins.Value;
        // Now in the balance: the first round must not bank them again.
        RoundCoins.Value = 0;
        InitialTutorialFinished.SafeInvoke();
    }
}
