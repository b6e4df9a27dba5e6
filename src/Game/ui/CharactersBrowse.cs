using System.Numerics;
using Korvane.Engine;
using Korvane.Tutorial;
using Korvane.UI.Screens;

namespace Korvane.UI;

/// <summary>
/// A curious player's one look at every hero, for scripted players. Once the helmets' tutorial has
/// shown the characters page, the page is opened from the start page when nothing else asks for a
/// tap; each tile is tapped in turn, the strip pulled along to bring the next one into view, so each
/// hero is previewed on the stand; the tile of the hero played is tapped last. Leaving the page (its
/// back button) is the caller's usual tap. A preview neither buys nor selects: only the use and buy
/// buttons would, and they are never pressed here.
/// </summary>
public sealed class CharactersBrowse
{
    // Gestures spent on one tile before it is passed over (a tile the strip can't bring into view or
    // that a tap can't select); a tile a few pulls away takes several.
    private const int MaxGestures = 12;
    private const float PullShare = 0.4f;

    // Room for every tile of the page from the start: the look adds them one by one while the game plays.
    private const int Room = 32;
    private readonly HashSet<CharacterItem> _previewed = new(Room, ReferenceEqualityComparer.Instance);
    private readonly HashSet<CharacterItem> _passedOver = new(Room, ReferenceEqualityComparer.Instance);
    private CharacterItem? _target;
    private int _gestures;

    public bool IsDone { get; private set; }

    /// <summary>Raised once, when the look is over, with how many heroes were previewed on the stand.</summary>
    public event Action<int>? Finished;

    /// <summary>
    /// The look's next gesture (screen points, y up): a tap when <c>To</c> is null, else a pull of the
    /// strip; null when it asks for nothing now.
    /// </summary>
    public (Vector2 From, Vector2? To)? Next(Vector2 screenSize)
    {
        if (IsDone || TutorialManager.IsBlockerShown)
            return null;
        // Whatever else the interface asks for first (a window to close, a gift, a chest) comes first.
        var usual = InterfaceTapTargets.MenuTap(screenSize);
        return ScreensManager.CurrentScreen switch
        {
            StartScreen start when GameData.Tutorial.IsHelmetsTutorialComplete && usual == InterfaceTapTargets.TapToStartPoint(screenSize)
                && InterfaceTapTargets.Shown(start.CharactersScreenButton) is { } open => (open, null),
            CharactersScreen screen when usual is not null && usual == InterfaceTapTargets.Shown(screen.CloseButton) => Browse(screen),
            _ => null,
        };
    }

    private (Vector2 From, Vector2? To)? Browse(CharactersScreen screen)
    {
        // What is selected is what the stand shows.
        if (screen.SelectedItem is { } shown)
            _previewed.Add(shown);
        var next = FirstLeft(screen);
        var back = next is null;
        if (back)
        {
            next = Played(screen);
            if (next is null || ReferenceEquals(screen.SelectedItem, next))
            {
                Finish();
                return null;
            }
        }
        if (!ReferenceEquals(next, _target))
        {
            _target = next;
            _gestures = 0;
        }
        if (++_gestures > MaxGestures)
        {
            if (back)
            {
                Finish();
                return null;
            }
            _passedOver.Add(next!);
            return null;
        }
        if (screen.Viewport is not { } viewport)
        {
            Finish();
            return null;
        }
        var view = viewport.WorldRect;
        var at = next!.RectTransform.WorldRect.Center;
        if (view.Contains(at))
            return InterfaceTapTargets.Shown(next) is { } tap ? (tap, null) : null;
        var pull = Math.Clamp(view.Center.X - at.X, -view.Width * PullShare, view.Width * PullShare);
        return (view.Center, view.Center + new Vector2(pull, 0f));
    }

    private CharacterItem? FirstLeft(CharactersScreen screen)
    {
        foreach (var item in screen.Items)
            if (item.Character is not null && !_previewed.Contains(item) && !_passedOver.Contains(item))
                return item;
        return null;
    }

    // The tile of the hero the player plays, so the panel and the stand end on it.
    private static CharacterItem? Played(CharactersScreen screen)
    {
        var id = GameData.Characters.SelectedCharacterId;
        foreach (var item in screen.Items)
            if (item.Character?.Id == id)
                return item;
        return null;
    }

    private void Finish()
    {
        IsDone = true;
        Finished?.Invoke(_previewed.Count);
    }
}
