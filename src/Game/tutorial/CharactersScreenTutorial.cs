/*
 * Walks the player through putting on the helmet won from the tutorial chest, as a chain of clicks
 * in which each handler drops its own button and prepares the next. The characters button comes
 * first, then the camera's zoom, then the helmet's tile, then the use button. The chest's
 * character id, kept in the tutorial data, ties the steps together: it gates the start, finds the
 * tile and is cleared at the end. The frame update only scrolls the strip, and the stage is
 * enabled for it once a tile is found.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.UI;
using Korvane.UI.Screens;

namespace Korvane.Tutorial;

/// <summary>
/// The helmets' tutorial: the helmet the tutorial chest gave is found on the characters page, scrolled
/// into the middle of the strip and put to use.
/// </summary>
public class CharactersScreenTutorial : StartScreenStage
{
    public static string NoCharacterMessage(string? characterId) =>
        "Unexpected characters screen tutorial failure (no character: '" + characterId + "' found)!";
    // Strip units per second at which the won helmet is brought to the middle.
    public const float ScrollSpeed = 3000f;

    [Data] private ButtonComponent? _charactersScreenButton;
    [Data] private Animator? _charactersScreenAnimator;
    [Data] private RectTransform? _contentTransform;
    [Data] private ButtonComponent? _useCharacterButton;

    private CharacterItem? _highlightedCharacterButton;
    private float _targetXOffset;
    private Action<ButtonComponent>? _onCharactersButton, _onTile, _onUse;
    private Action? _onZoomedIn;

    public RectTransform? ContentTransform => _contentTransform;

    public override bool IsComplete => GameData.Tutorial.IsHelmetsTutorialComplete;

    public override bool IsAvailable
    {
        get
        {
            if (!base.IsAvailable || !GameData.Tutorial.IsLockedChestsTutorialComplete || string.IsNullOrEmpty(GameData.Tutorial.TutorialChestCharacterId))
                return false;
            // One collected character is not enough; counting stops at the second, since more
            // would not change the answer.
            var collected = 0;
            foreach (var _ in GameData.Characters.Collected)
                if (++collected > 1)
                    return true;
            return false;
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        // OnFrame has nothing to scroll until CameraMoverOnZoomedIn has found the tile and set the
        // target.
        Enabled = false;
    }

    public override bool TryStart()
    {
        if (!base.TryStart() || _charactersScreenButton is null)
            return false;
        var id = GameData.Tutorial.TutorialChestCharacterId ?? "";
        // Having an id is not enough: the character must also be unlocked, or the stage does not
        // start and no veil is shown.
        if ((int)GameData.Characters.IsUnlocked(id) == (int)SecureBoolean.False)
            return false;
        this.ShowBlocker();
        _charactersScreenButton.Click += _onCharactersButton ??= CharactersScreenButtonOnClick;
        this.Lift(_charactersScreenButton, false);
        StageSteps.Register("Helmets_Tutorial_Open_Button_Highlighted");
        IsActive = true;
        return true;
    }

    private void CharactersScreenButtonOnClick(ButtonComponent button)
    {
        button.Click -= _onCharactersButton;
        this.Drop(button);
        this.PlayBlocker(StageSteps.AppearanceState);
        // The appearance animation is started and held at once; it runs when the camera has zoomed
        // in.
        this.SetBlockerSpeed(0f);
        CameraMover.ZoomedIn += _onZoomedIn ??= CameraMoverOnZoomedIn;
        StageSteps.Register("Helmets_Tutorial_Open_Button_Clicked");
    }

    private void CameraMoverOnZoomedIn()
    {
        CameraMover.ZoomedIn -= _onZoomedIn;
        var id = GameData.Tutorial.TutorialChestCharacterId;
        CharacterItem? tile = null;
        if (_contentTransform is not null)
            foreach (var candidate in _contentTransform.GetComponentsInChildren<CharacterItem>())
                if (candidate.Character?.Id == id)
                {
                    tile = candidate;
                    break;
                }
        // Done before the tile is checked, so the veil is not left frozen when the stage ends
        // early.
        this.SetBlockerSpeed(1f);
        if (tile is null)
        {
            Log.Error(NoCharacterMessage(id), this);
            // A missing tile still counts as completion, so the player is not held up by a helmet
            // that cannot be shown.
            GameData.Tutorial.IsHelmetsTutorialComplete = true;
            this.End();
            return;
        }
        _highlightedCharacterButton = tile;
        tile.Click += _onTile ??= HighlightedCharacterButtonOnClick;
        var viewport = _contentTransform!.ParentRectTransform;
        // The strip position that brings the tile to the viewport's middle. A viewport 1000 wide
        // and a tile at 1300 give 500 - 1300 = -800, so the strip moves left. Without a parent the
        // width counts as 0.
        _targetXOffset = (viewport?.Rect.Width ?? 0f) / 2f - tile.RectTransform.AnchoredPosition.X;
        this.Lift(tile, true);
        Enabled = true;
        StageSteps.Register("Helmets_Tutorial_Helmet_Highlighted");
    }

    protected override void OnFrame()
    {
        if (_highlightedCharacterButton is null || _contentTransform is null)
            return;
        var position = _contentTransform.AnchoredPosition;
        var step = ScrollSpeed * Runtime!.Clock.DeltaTime;
        // Moves towards the target from either side without passing it. A frame of 0.02 seconds
        // gives a step of 60, so from -780 with a target of -800 the strip stops at -800, not
        // -840.
        var x = position.X < _targetXOffset ? MathF.Min(position.X + step, _targetXOffset) : MathF.Max(position.X - step, _targetXOffset);
        // Nothing is written once the target is reached, but while the stage is enabled a strip
        // moved away is brought back.
        if (x != position.X)
            _contentTransform.AnchoredPosition = new Vector2(x, position.Y);
    }

    private void HighlightedCharacterButtonOnClick(ButtonComponent button)
    {
        button.Click -= _onTile;
        this.Drop(button);
        if (_useCharacterButton is null)
        {
            this.End();
            return;
        }
        _useCharacterButton.Click += _onUse ??= UseCharacterButtonOnClick;
        this.Lift(_useCharacterButton, false);
        StageSteps.Register("Helmets_Tutorial_Use_Helmet_Button_Highlighted");
    }

    private void UseCharacterButtonOnClick(ButtonComponent button)
    {
        // Clearing the id also makes IsAvailable false.
        GameData.Tutorial.TutorialChestCharacterId = null;
        button.Click -= _onUse;
        this.Drop(button);
        this.HideBlocker();
        IsActive = false;
        GameData.Tutorial.IsHelmetsTutorialComplete = true;
        Enabled = false;
        StageSteps.Register("Helmets_Tutorial_Use_Helmet_Button_Click");
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        ButtonComponent.Unsubscribe(_charactersScreenButton, _onCharactersButton);
        ButtonComponent.Unsubscribe(_highlightedCharacterButton, _onTile);
        ButtonComponent.Unsubscribe(_useCharacterButton, _onUse);
        // A stage destroyed before the camera arrives would otherwise still be called by this
        // event. The delegate is null if the first button was never clicked.
        if (_onZoomedIn is not null)
            CameraMover.ZoomedIn -= _onZoomedIn;
    }
}
