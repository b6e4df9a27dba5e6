/*
 * Starts and stops the round controller and puts the hero on the scene. OnCreated settles the
 * saved characters and test drives, then joins the events; OnFirstFrame readies the tutorial block
 * and the phase before it asks for the hero, because the hero's start position depends on that
 * block. SetCharacter and ResetCharacter look templates up in the settings' list and hand the
 * result to PlayerCharacter, whose setter raises CharacterSelected. OnDestroyed leaves events and
 * stops pending delayed calls.
 */
using Assets.Scripts.Services.ServerAPI;
using Analytics;
using Korvane;
using System.Numerics;
using Korvane.Engine;
using Korvane.Level;
using Korvane.UI;

public sealed partial class GameController
{
    public const string NotFoundCharacterMessage = "Not found characterId: ";
    public const string TutorialBlockMissingMessage = "Tutorial level block is not spawned!";

    private static readonly Vector3 ZeroTowerHeroPosition = new(-2.55f, -3f, -0.1f);

    protected override void OnCreated()
    {
        base.OnCreated();
        // When Instance is another controller, this one stops before it changes saved data or
        // joins any event.
        if (!ReferenceEquals(Instance, this))
            return;

        var knight = GameSettings.CharacterIds.DefaultKnight;
        // Level 1 is written only while the knight is still locked, so a level earned earlier
        // survives the next start.
        if (!IsUnlocked(knight))
        {
            GameData.Characters.Unlock(knight);
            GameData.Characters.SetCharacterLevel(knight, 1);
        }
        foreach (var character in GameSettings.CharactersList)
            if (IsUnlocked(character.Id) && GameData.Characters.IsInUse(character.Id))
                StopTestDrive();
        // A follower still on test drive loses its selection along with the mark; without a test
        // drive the player's own choice is kept.
        if (GameData.Followers.TestDriveFollowerType.HasValue)
        {
            GameData.Followers.SelectedFollowerType.Value = null;
            GameData.Followers.TestDriveFollowerType = null;
        }
        BankCoinsOfAnInterruptedRound();
        _tower?.BuildTower();
        _energyNotificationKey = _energyRestoredKey;
        UpdateEnergy();

        // RoundFinished is static, as is CharacterController.Died below: both would go on calling
        // a destroyed controller if OnDestroyed did not take these handlers off.
        RoundFinished += UpdateEnergy;
        if (Client.Instance is { } client)
            client.ReceivedSetHighscoreResponse += OnReceivedSetHighscoreResponse;
        GameData.Resources.Energy.Changed += EnergyOnChanged;
        Assets.Scripts.Services.Purchaser.PurchaseSucceeded += OnPurchaseSucceeded;

        StatisticsTracker.Initialize();
        AppTracking.DisplayPopup();

        CharacterController.Died += OnCharacterDied;
        WindowsManager.QuitDialog.OptionSelected += QuitDialogOnOptionSelected;
        // The vibrator's stand-in is made at the round's first blow, the analytics' tracker at its first event.
        Behaviour.PrepareHooks<Korvane.Services.HapticFeedback.AndroidHapticFeedback>();
        Behaviour.PrepareHooks<FlurryTracker>();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        RoundFinished -= UpdateEnergy;
        if (Client.Instance is { } client)
            client.ReceivedSetHighscoreResponse -= OnReceivedSetHighscoreResponse;
        GameData.Resources.Energy.Changed -= EnergyOnChanged;
        Assets.Scripts.Services.Purchaser.PurchaseSucceeded -= OnPurchaseSucceeded;
        CharacterController.Died -= OnCharacterDied;
        // Stopped so that neither step fires after the controller is gone.
        DelayedCalls.Stop(ref _reviveResumeCall);
        DelayedCalls.Stop(ref _tutorialRestartCall);
    }

    protected override void OnFirstFrame()
    {
        Runtime!.Assets.UnloadUnused();
        LocalizationText.Initialize();
        WarmCoinPool();
        if (!GameData.Tutorial.IsInitialTutorialComplete)
        {
            isGameStarted = true;
            _ = FlurryTracker.Instance;
            // Runs before SetCharacter below, since GetHeroStartPosition reads this block's
            // StartPoint; a block that is already set is kept.
            if (LevelBlock_Tutorial is null && LevelBlock_Tutorial_Template is not null)
            {
                var template = LevelBlock_Tutorial_Template;
                LevelBlock_Tutorial = Runtime.Instantiate(template.SceneObject, template.Transform.Position, template.Transform.Rotation)
                    .GetComponent<InitialTutorialLevelBlock>();
                LevelController.Instance.PreviousBlock = LevelBlock_Tutorial;
            }
        }
        // Four sessions leave Phase as it is, five set it to 1. The border is read afterwards so
        // that it matches: phase 1 takes PhaseBorders[1], or the only entry when there is just
        // one.
        if (GameSettings.GameSessionsAmount > 4)
            Phase = 1;
        _nextBorder = BorderAt(Phase);
        Runtime.TargetFrameRate = 60;
        SetCharacter(GameData.Characters.SelectedCharacterId, true);
        FollowersManager.Instance.ResetFollowers();
    }

    /// <summary>Spawns the character at the start position, or keeps the hero when it already is that character.</summary>
    public void SetCharacter(string characterId, bool forceDestroyPrevious)
    {
        var template = FindCharacter(characterId);
        // An unknown id falls back to the default knight; if that is missing too, the present hero
        // stays untouched.
        if (template is null)
        {
            Log.Error(NotFoundCharacterMessage + characterId, this);
            template = FindCharacter(GameSettings.CharacterIds.DefaultKnight);
            if (template is null)
                return;
        }
        if (PlayerCharacter.IsAlive())
        {
            // Returns before the PlayerCharacter setter, so CharacterSelected is not raised for an
            // unchanged hero.
            if (PlayerCharacter!.Id == template.Id && !forceDestroyPrevious)
                return;
            var last = PlayerCharacter;
            // Done ahead of the branch because both ways on, refitting and destroying, end the old
            // character's hold on its weapons.
            last.WeaponsComponent?.GiveUp(last, Runtime!);
            // A preview of another character: the last hero is made into it.
            if (!forceDestroyPrevious && last.CanRefitTo(template))
            {
                last.RefitTo(template, GetHeroStartPosition());
                // The object is the same, but assigning it again raises CharacterSelected, which
                // tells listeners that the character changed.
                PlayerCharacter = last;
                return;
            }
            Runtime!.Destroy(last.SceneObject);
        }
        var hero = Runtime!.Instantiate(template.SceneObject, GetHeroStartPosition(), Quaternion.Identity);
        PlayerCharacter = hero.GetComponent<CharacterController>();
    }

    /// <summary>
    /// A new hero of the character at the start position (the round reset's, the one chosen on the
    /// characters page): the same character is kept and reset to a new one's state, any other is made
    /// anew. Assigned again either way, so what follows a new hero (the projectiles' pool) does.
    /// </summary>
    public void ResetCharacter(string characterId)
    {
        var hero = PlayerCharacter;
        // No living hero, an unknown id or a template the hero cannot reset to all lead to
        // SetCharacter, which also handles the unknown id; forcing it there rules out keeping or
        // refitting the old hero.
        if (!hero.IsAlive() || FindCharacter(characterId) is not { } template || !hero!.CanResetTo(template))
        {
            SetCharacter(characterId, true);
            return;
        }
        hero.ResetTo(GetHeroStartPosition());
        PlayerCharacter = hero;
    }

    /// <summary>
    /// Compares the underlying numbers, so any value other than True counts as locked.
    /// </summary>
    private static bool IsUnlocked(string characterId) => (int)GameData.Characters.IsUnlocked(characterId) == (int)SecureBoolean.True;

    /// <summary>
    /// Walks the list in order and returns the first match, or null when no id is equal.
    /// </summary>
    private static CharacterController? FindCharacter(string characterId)
    {
        foreach (var character in GameSettings.CharactersList)
            if (character.Id == characterId)
                return character;
        return null;
    }

    /// <summary>
    /// Picks the tutorial block's start point during the initial tutorial, otherwise a place beside
    /// the tower's camera target, or a fixed point when there is no tower height to go by.
    /// </summary>
    public Vector3 GetHeroStartPosition()
    {
        if (!GameData.Tutorial.IsInitialTutorialComplete)
        {
            if (LevelBlock_Tutorial.IsAlive() && LevelBlock_Tutorial!.StartPoint is { } start)
                return start.Position;
            // Only logs: the method then goes on to the tower rules, so the caller still gets a
            // position.
            Log.Error(TutorialBlockMissingMessage, this);
        }
        if (GameData.Tower.CurrentLevel.Value == 0 || _tower is null)
            return ZeroTowerHeroPosition;
        var target = _tower.CameraTargetPosition;
        // A camera target at X 3, Y 5 gives (2.3, 5, -0.1): the hero stands 0.7 to its left, and
        // the target's own Z is ignored.
        return new Vector3(target.X - 0.7f, target.Y, -0.1f);
    }

    public void QuitDialogOnOptionSelected(bool quit)
    {
        if (quit)
            Runtime?.RequestQuit();
        else
            WindowsManager.QuitDialog.Hide(false, null);
    }
}
