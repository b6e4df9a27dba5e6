using System.Numerics;
using System.Runtime.CompilerServices;
using Assets.Scripts.Extentions;
using Assets.Scripts.Player.Characters;
using Korvane.Engine;
using Korvane.Level;
using Korvane.Units.Monsters;

namespace Korvane.Game;

/// <summary>
/// A simple automatic player for smoke runs, soak runs and benchmarks: it plays through the touch
/// model alone. Near the top of each bounce it looks where a dash (or two) would set the hero down and
/// taps when there is ground there; a taller island ahead gets an up swipe first, a long fall a down
/// swipe, and a hero held on one spot climbs out with taps as it starts to fall, or backs off.
/// Taps also start rounds, take a revive and restart after a game over; once a run, it looks through
/// the heroes on the characters page.
/// </summary>
public sealed class AutoPlayer : IInputSource
{
    private const int Finger = 0;
    private const float SwipePixels = 60f;
    private const float ApexSpeed = 2.5f;
    private const float LandingMargin = 0.3f;
    private const float StuckBounces = 4;
    // Bounces on the same spot, or frames held still in the air, after which the usual choices are
    // taken to have failed (a ledge's edge at the top of the bounce turns every dash into a wall slide;
    // a platform's corner holds the hero down; a monster pins it to a wall): the hero then climbs as a
    // player would, with a tap each time it starts to fall or once a second while it does not rise,
    // and every other spell of that length it swipes back to try another way.
    private const int StuckInPlaceBounces = 8;
    private const int StuckFrames = 480;
    private const float SameSpot = 0.01f;
    private const float MenuTapDelay = 0.6f;
    private const float RayDepth = 40f;
    private const int MaxChainedDashes = 4;
    private const float SpellReach = 7f;
    // A stopped round (the hero down, no game over) gets this long to end; more is a soft-lock to report.
    public const int StalledRoundFrames = 60 * 20;

    private static readonly int GroundMask = 1 << (int)Layer.Ground;
    private static readonly int MonsterMask = 1 << (int)Layer.Monster;
    private static readonly Vector2 MonsterWatch = new(2.4f, 5f);
    // Downhill: ice (on the default layer) and monsters in the sledding hero's way.
    private static readonly int SledHazardMask = 1 | MonsterMask | 1 << (int)Layer.MonsterSkeleton;
    private const float SledLookAhead = 0.12f;
    private const int SledStoppedFrames = 30;
    private static readonly List<Collider> SledHits = [];
    private static readonly List<Portal> BlockPortals = [];
    private static readonly int ChestMask = 1 << (int)Layer.Chests;
    // The hero's body touches a chest whose box overlaps its own where it lands.
    private static readonly Vector2 ChestWatch = new(1.6f, 1.5f);

    private readonly TouchTracker _touches = new();
    // Room for the longest gesture (a chain of four dashes waits out the frames of two) from the start,
    // rather than grown in play.
    private readonly Queue<Vector2?> _gesture = new(128);
    private readonly Vector2 _centre;
    private bool _decidedThisAir;
    private bool _castThisAir;
    private int _activationsSeen;
    private bool _tapAfterVertDash;
    private int _bouncesWithoutDash;
    private int _bouncesInPlace;
    private float _lastBounceX = float.NaN;
    private int _framesHeld;
    private Vector2 _heldAt;
    private int _framesStuck;
    private bool _climbRising;
    private bool _wasPushing;
    private float _menuTime;
    private bool _roundRunning;
    private int _roundFrames;
    private int _stalledFrames;
    private int _blocks;
    private object? _lastBlock;
    private int _kills;
    private int _chests;
    // The templates of the monsters killed this round: their kinds.
    private readonly HashSet<SceneObject> _kinds = new(ReferenceEqualityComparer.Instance);
    private int _followerKills;
    private int _spells;
    private ActiveSpell? _countedSpell;
    private int _countedActivations;
    private readonly string? _characterId;
    private readonly SpellType? _spellType;
    private readonly WeaponType? _weaponType;
    private CharacterController? _armedHero;
    private int _weaponKills;
    private bool _heroChosen;
    private Portal? _portalInside;
    private int _sledStopped;
    private int _adventureTrips;
    private readonly Korvane.UI.CharactersBrowse _browse = new();
    private static readonly WorldName[] AdventureWorlds = [WorldName.Downhill, WorldName.Tropics, WorldName.Jotunheim, WorldName.Ghostland, WorldName.Volcano];

    /// <param name="characterId">The hero to play (unlocked and selected for the run); null plays the selection.</param>
    /// <param name="spellType">The spell to carry (bought at level 1 when never bought); null keeps the selection.</param>
    /// <param name="weaponType">The hero's weapon to hold all round (owned and locked in hand); null leaves it to the weapon chests.</param>
    public AutoPlayer(Vector2 screenSize, string? characterId = null, SpellType? spellType = null, WeaponType? weaponType = null)
    {
        _weaponType = weaponType;
        _centre = screenSize * 0.5f;
        _characterId = characterId;
        _spellType = spellType;
        Monster.Died += OnMonsterDied;
        Korvane.Level.Chests.Chest.ChestOpened += OnChestOpened;
        Portal.PlayerEnteredArea += OnEnteredPortal;
        Portal.PlayerLeftArea += OnLeftPortal;
        Portal.Activated += OnLeftPortal;
    }

    /// <summary>Raised once per finished round (a game over), with what the round came to.</summary>
    public event Action<AutoplayRound>? RoundFinished;

    /// <summary>Raised once, after the look through the characters page, with how many heroes it previewed.</summary>
    public event Action<int>? HeroesPreviewed
    {
        add => _browse.Finished += value;
        remove => _browse.Finished -= value;
    }

    public int Rounds { get; private set; }

    public int Frames { get; private set; }

    public void Sample(InputState input, float deltaTime)
    {
        Frames++;
        Watch();
        if (_gesture.Count == 0)
            Decide(deltaTime);
        if (_gesture.Count > 0 && _gesture.Dequeue() is { } position)
            _touches.Hold(Finger, position);
        _touches.Emit(input, deltaTime);
    }

    // Rounds are counted from the game's own state, so the report matches what the player saw.
    private void Watch()
    {
        ChooseHero();
        var started = GameController.isGameStarted;
        if (started)
        {
            _roundRunning = true;
            _roundFrames++;
            CountSpells();
            ArmHero();
            var block = LevelController.Instance.CurrentBlock;
            if (block is not null && !ReferenceEquals(block, _lastBlock))
            {
                _lastBlock = block;
                _blocks++;
            }
        }
        // A round the game left for the start page with no game over (a rescued princess's introduction)
        // stays open until the next one starts: only a stop on the game's own screen is a soft-lock.
        if (_roundRunning && !started && !GameController.Instance.isGameOver
            && Korvane.UI.ScreensManager.CurrentScreen is { ScreenName: ScreenName.Game })
        {
            if (++_stalledFrames == StalledRoundFrames)
                Log.Error("autoplay: round " + (Rounds + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + " has not ended 20 s after it stopped");
        }
        else
        {
            _stalledFrames = 0;
        }
        if (_roundRunning && GameController.Instance.isGameOver)
        {
            _roundRunning = false;
            Rounds++;
            RoundFinished?.Invoke(new AutoplayRound(
                Rounds, (int)GameController.RoundScore.Value, (int)GameController.RoundCoins.Value,
                LevelController.CurrentWorldName.Value, GameController.Phase, _blocks, _roundFrames, _kills)
                { Chests = _chests, Kinds = _kinds.Count, Follower = GameData.Followers.SelectedFollowerType.Value, FollowerKills = _followerKills,
                    Hero = GameController.PlayerCharacter?.Id ?? "", Spells = _spells, Weapon = _weaponType, WeaponKills = _weaponKills });
            _weaponKills = 0;
            _roundFrames = 0;
            _kills = 0;
            _chests = 0;
            _kinds.Clear();
            _followerKills = 0;
            _spells = 0;
            _blocks = 0;
            _lastBlock = null;
            _bouncesInPlace = 0;
            _lastBounceX = float.NaN;
            _framesHeld = 0;
        }
    }

    // Before the first round, as a player who picked a hero and a spell on the meta screens would; and
    // back to that hero on the start screen whenever something else picked another (the tutorials of
    // the characters screen and the locked chests select the hero they give).
    private void ChooseHero()
    {
        if (GameController.isGameStarted || !GameController.PlayerCharacter.IsAlive())
            return;
        if (!_heroChosen)
        {
            _heroChosen = true;
            if (_spellType is { } spell)
            {
                if (GameData.Tower.GetSpellLevel(spell) == 0)
                    GameData.Tower.SetSpellLevel(spell, 1);
                GameData.Tower.SelectedSpellType.Value = spell;
            }
        }
        else if (Korvane.Tutorial.TutorialManager.IsBlockerShown || Korvane.UI.ScreensManager.CurrentScreen is not { ScreenName: ScreenName.Start })
        {
            return;
        }
        if (_characterId is not { } id || GameController.PlayerCharacter!.Id == id)
            return;
        GameData.Characters.Unlock(id);
        if (GameData.Characters.GetCharacterLevel(id) == 0)
            GameData.Characters.SetCharacterLevel(id, 1);
        GameController.Instance.SelectCharacter(id);
        GameController.Instance.SetCharacter(id, true);
    }

    // Each round's hero is new, with its weapons at level 0: the asked-for one is owned, taken in hand
    // and locked there, as a player who tapped its slot in the weapon palette would.
    private void ArmHero()
    {
        if (_weaponType is not { } type || GameController.PlayerCharacter is not { WeaponsComponent: { } weapons } hero
            || ReferenceEquals(hero, _armedHero))
            return;
        _armedHero = hero;
        // A hero without that weapon (the first-run block's knight) plays as it is.
        var carried = false;
        foreach (var weapon in weapons)
            carried |= weapon.Type == type;
        if (!carried)
            return;
        weapons.ImproveWeapon(type);
        weapons.SelectWeapon(type);
        weapons.IsWeaponLocked = true;
    }

    // Every activation of the hero's castable spell, by the player's swipe or by itself; most kinds
    // finish inside their activation, so the spell's own count is read (a spell kept over a reset
    // counts from 0 again).
    private void CountSpells()
    {
        var spell = GameController.PlayerCharacter?.ActiveSpell;
        var count = spell?.Activations ?? 0;
        if (!ReferenceEquals(spell, _countedSpell) || count < _countedActivations)
        {
            _countedSpell = spell;
            _countedActivations = 0;
        }
        _spells += count - _countedActivations;
        _countedActivations = count;
    }

    // The hero's own kills: its blows, dives and flights name its object as the source.
    private void OnMonsterDied(Monster monster, SceneObject? source, DeathType deathType)
    {
        if (!_roundRunning || source is null)
            return;
        if (ReferenceEquals(source, GameController.PlayerCharacter?.SceneObject))
        {
            _kills++;
            if (_weaponType is { } weapon && deathType == weapon.ToDeathType())
                _weaponKills++;
            _kinds.Add(monster.SceneObject.Origin ?? monster.SceneObject);
        }
        else if (source.GetComponentInParent<Korvane.Units.Followers.Follower>() is not null)
            _followerKills++;
    }

    private void OnChestOpened()
    {
        if (_roundRunning)
            _chests++;
    }

    private void OnEnteredPortal(Portal portal) => _portalInside = portal;

    private void OnLeftPortal(Portal portal)
    {
        if (ReferenceEquals(portal, _portalInside))
            _portalInside = null;
    }

    // Runs every frame: optimized at its first call, not at the runtime's tier-up, which waits while new code
    // keeps running (most of a 36,000-frame game).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Decide(float deltaTime)
    {
        var hero = GameController.PlayerCharacter;
        // A trip through a portal: the hero is away or just arriving; nothing to tap.
        if ((LevelController.HasInstance && LevelController.Instance.IsTeleporting) || (hero.IsAlive() && !hero!.SceneObject.ActiveSelf && !GameController.Instance.isGameOver))
            return;
        if (Korvane.Tutorial.TutorialManager.IsBlockerShown)
        {
            // As a player would: only the element lifted above the tutorial's veil takes a press.
            _menuTime += deltaTime;
            if (_menuTime >= MenuTapDelay)
            {
                _menuTime = 0f;
                if (Korvane.UI.InterfaceTapTargets.TutorialTap() is { } lifted)
                    Tap(lifted);
            }
            return;
        }
        if (!hero.IsAlive() || !GameController.isGameStarted || hero!.IsDead || GameController.IsGamePaused)
        {
            // The start screen, a revive offer, a window that stopped the round (the adventures
            // portal's) or the game over: tap after a short look.
            _menuTime += deltaTime;
            if (_menuTime >= MenuTapDelay)
            {
                _menuTime = 0f;
                // Looked for once: finding the launcher walks every object in play.
                var menu = MenuButton();
                if (menu is null && PickAdventure(out var adventure))
                {
                    if (adventure is { } button)
                        Tap(button);
                }
                else if (menu is null && _browse.Next(_centre * 2f) is { } look)
                {
                    if (look.To is { } to)
                        Drag(look.From, to);
                    else
                        Tap(look.From);
                }
                else if (menu is null && Korvane.UI.InterfaceTapTargets.MenuDrag() is { } drag)
                    Drag(drag.From, drag.To);
                else
                    Tap(menu ?? Korvane.UI.InterfaceTapTargets.MenuTap(_centre * 2f) ?? _centre);
            }
            return;
        }
        _menuTime = 0f;
        if (!hero.SceneObject.ActiveInHierarchy || hero.Rigidbody is not { } body)
            return;
        // A tutorial hint in the round (the dash at the ice) is pressed as soon as it shows.
        if (Korvane.UI.InterfaceTapTargets.TutorialTap() is { } hint)
        {
            Tap(hint);
            return;
        }
        if (hero.IsPushing && !_wasPushing)
        {
            _decidedThisAir = false;
            _castThisAir = false;
            _tapAfterVertDash = false;
            _bouncesWithoutDash++;
            var x = hero.Transform.Position.X;
            _bouncesInPlace = MathF.Abs(x - _lastBounceX) < SameSpot ? _bouncesInPlace + 1 : 0;
            _lastBounceX = x;
        }
        // A cast (the player's swipe or the spell's own) holds the hero and lets it drop where it was: a
        // player looks again after one, and dashes on from over a gap rather than fall into it.
        var activations = hero.ActiveSpell?.Activations ?? 0;
        if (activations != _activationsSeen)
        {
            _activationsSeen = activations;
            _decidedThisAir = false;
            _castThisAir = true;
        }
        _wasPushing = hero.IsPushing;
        if (hero.Sliding)
        {
            Sled(hero, body);
            return;
        }
        if (Stuck(hero, body))
            return;
        if (hero.IsDashing || hero.IsPushing)
            return;
        var v = body.Velocity;
        if (_tapAfterVertDash)
        {
            if (v.Y < ApexSpeed)
            {
                _tapAfterVertDash = false;
                Tap();
            }
            return;
        }
        var at = hero.Transform.Position2D;
        var droppingIntoAGap = _castThisAir && v.Y < -ApexSpeed && GroundTop(at.X, at.Y) is null;
        if (_decidedThisAir || (MathF.Abs(v.Y) > ApexSpeed && !droppingIntoAGap))
            return;
        _decidedThisAir = true;
        _castThisAir = false;
        if (hero.ActiveSpell is { IsReady: true } && MonsterAhead(at))
        {
            Swipe(new Vector2(SwipePixels, 0f));
            return;
        }
        var reach = DashReach();
        // A portal: the hero waits inside it, and dashes so that it lands in one it sees ahead.
        if (WaitsInPortal())
            return;
        if (PortalAhead(at.X) is { } portalX)
        {
            Dashes(Math.Clamp((int)MathF.Round((portalX - at.X) / reach), 1, MaxChainedDashes));
            _bouncesWithoutDash = 0;
            return;
        }
        // A landing under a monster waits a few bounces for the monster to move; then the hero goes anyway.
        var braveEnough = _bouncesWithoutDash >= StuckBounces;
        var monsterInTheWay = false;
        var chosen = 0;
        for (var dashes = 1; dashes <= MaxChainedDashes; dashes++)
        {
            if (LandingTop(at, dashes * reach) is not { } top)
                continue;
            if (!braveEnough && MonsterAt(at.X + dashes * reach, top))
            {
                monsterInTheWay = true;
                continue;
            }
            if (chosen == 0)
                chosen = dashes;
            // A locked chest glows where a longer chain would set the hero down: a player goes for it.
            if (LockedChestAt(at.X + dashes * reach, top))
            {
                chosen = dashes;
                break;
            }
        }
        if (chosen > 0)
        {
            Dashes(chosen);
            _bouncesWithoutDash = 0;
            return;
        }
        if (monsterInTheWay)
            return;
        if (WallAhead(at, reach))
        {
            SwipeUp();
            _tapAfterVertDash = true;
        }
        else if (_bouncesWithoutDash == 2 && LevelController.Instance.PreviousBlock is not null)
        {
            // Nowhere to land from here: step back a little and look again from there.
            Swipe(new Vector2(-SwipePixels, 0f));
            return;
        }
        else if (_bouncesWithoutDash >= StuckBounces)
        {
            Tap();
        }
        else
        {
            return;
        }
        _bouncesWithoutDash = 0;
    }

    // Sledding there are no bounces to time: a tap dashes through the ice or the monster just ahead, and
    // a hero come to a stop outside a portal dashes on.
    private void Sled(CharacterController hero, Body body)
    {
        if (hero.IsDashing || (_portalInside.IsAlive() && _portalInside!.SceneObject.ActiveInHierarchy))
            return;
        var at = hero.Transform.Position2D;
        var v = body.Velocity;
        var lead = 1.2f + MathF.Max(0f, v.X) * SledLookAhead;
        if (Physics2D.OverlapBoxAll(at + new Vector2(0.4f + lead * 0.5f, 0.2f), new Vector2(lead, 1.2f), 0f, SledHazardMask, SledHits) > 0)
        {
            foreach (var hit in SledHits)
                if (!hit.IsTrigger && !hit.IsDestroyed)
                {
                    Tap();
                    return;
                }
        }
        if (v.LengthSquared() > 0.25f)
            _sledStopped = 0;
        else if (++_sledStopped >= SledStoppedFrames)
        {
            _sledStopped = 0;
            Tap();
        }
    }

    // Past the limits above, plays the way out: true while it does.
    private bool Stuck(CharacterController hero, Body body)
    {
        var at = hero.Transform.Position2D;
        if (!hero.IsPushing && at == _heldAt)
            _framesHeld++;
        else
        {
            _framesHeld = 0;
            _heldAt = at;
        }
        if ((_bouncesInPlace < StuckInPlaceBounces && _framesHeld < StuckFrames) || WaitsInPortal() || hero.IsJustStanding)
        {
            _framesStuck = 0;
            return false;
        }
        _tapAfterVertDash = false;
        var vy = body.Velocity.Y;
        if (++_framesStuck % (2 * StuckFrames) == StuckFrames)
            Swipe(new Vector2(-SwipePixels, 0f));
        else if (!hero.IsDashing && vy <= 0f && (_climbRising || _framesStuck % 60 == 0))
            Tap();
        _climbRising = vy > 0f;
        return true;
    }

    private bool WaitsInPortal() => _portalInside.IsAlive() && _portalInside!.SceneObject.ActiveInHierarchy && WorthEntering(_portalInside);

    // The adventures portal only leads somewhere with energy to spend; without it the hero passes by.
    private static bool WorthEntering(Portal portal) => portal is not AdventuresPortal || (int)GameData.Resources.Energy.Value > 0;

    // In the adventures window a player with energy picks a world: the first one while the window's
    // tutorial points at it, then a different one each trip; a button held back a moment is waited for
    // (no tap). Without energy the window is closed like any other.
    private bool PickAdventure(out Vector2? at)
    {
        at = null;
        if (Korvane.UI.WindowsManager.AdventuresWindow is not { IsVisible: true } window || (int)GameData.Resources.Energy.Value <= 0)
            return false;
        var first = !GameData.Tutorial.IsAdventuresPortalTutorialComplete;
        for (var i = 0; i < AdventureWorlds.Length; i++)
        {
            if (window.WorldButton(AdventureWorlds[(_adventureTrips + i) % AdventureWorlds.Length]) is not { } button
                || !button.SceneObject.ActiveInHierarchy || (first && button.Transform.SiblingIndex != 0))
                continue;
            if (button.IsInteractive)
            {
                _adventureTrips++;
                at = RectTransform.Of(button.SceneObject).WorldRect.Center;
            }
            return true;
        }
        return false;
    }

    // The middle of the nearest open portal ahead in the live blocks, within a few dashes.
    private static float? PortalAhead(float x)
    {
        var level = LevelController.Instance;
        float? best = null;
        Consider(level.PreviousBlock, x, ref best);
        Consider(level.CurrentBlock, x, ref best);
        return best;
    }

    private static void Consider(LevelBlock? block, float x, ref float? best)
    {
        if (!block.IsAlive())
            return;
        block!.SceneObject.GetComponentsInChildren(BlockPortals);
        foreach (var portal in BlockPortals)
        {
            if (portal.GetComponent<Collider>() is not { Enabled: true } || !WorthEntering(portal))
                continue;
            var px = portal.Transform.Position.X;
            if (px > x + 1f && px - x < MaxChainedDashes * DashReach() && (best is null || px < best))
                best = px;
        }
        BlockPortals.Clear();
    }

    // How far one forward dash carries the hero: speed up, cruise, slow to a stop.
    private static float DashReach()
    {
        var v0 = CommonCharactersParameters.DashSpeed;
        var a = CommonCharactersParameters.DashAcceleration;
        var t1 = CommonCharactersParameters.DashAccelerationTime;
        var cruise = MathF.Max(0f, CommonCharactersParameters.DashCruiseTime - t1);
        var v1 = v0 + a * t1;
        var decel = MathF.Max(1f, CommonCharactersParameters.DashDeceleration);
        return v0 * t1 + 0.5f * a * t1 * t1 + v1 * cruise + v1 * v1 / (2f * decel);
    }

    // The top of the ground under the whole body where the dash ends, below the hero and with no wall
    // on the way; null when the dash would not land well.
    private static float? LandingTop(Vector2 at, float reach) =>
        !WallAhead(at, reach + LandingMargin)
        && GroundTop(at.X + reach - LandingMargin, at.Y) is { } a && GroundTop(at.X + reach + LandingMargin, at.Y) is { } b
        && MathF.Abs(a - b) < 0.5f ? a : null;

    // A monster standing or jumping over the landing spot would come down on the hero.
    private static bool MonsterAt(float x, float groundTop) =>
        Physics2D.OverlapBox(new Vector2(x, groundTop + MonsterWatch.Y * 0.5f), MonsterWatch, 0f, MonsterMask) is not null;

    private static bool LockedChestAt(float x, float groundTop) =>
        Physics2D.OverlapBox(new Vector2(x, groundTop + ChestWatch.Y * 0.5f), ChestWatch, 0f, ChestMask)?.GetComponentInParent<Korvane.Level.Chests.HelmetChest>() is { IsOpen: false };

    private static bool MonsterAhead(Vector2 at) =>
        Physics2D.OverlapBox(at + new Vector2(SpellReach * 0.5f, 0f), new Vector2(SpellReach, 4f), 0f, MonsterMask) is not null;

    private static float? GroundTop(float x, float fromY)
    {
        var hit = Physics2D.Raycast(new Vector2(x, fromY), -Vector2.UnitY, RayDepth, GroundMask);
        return hit && hit.Normal.Y > 0.5f ? hit.Point.Y : null;
    }

    private static bool WallAhead(Vector2 at, float reach) => (bool)Physics2D.Raycast(at, Vector2.UnitX, reach, GroundMask);

    private void Tap() => Tap(_centre);

    private void Tap(Vector2 at)
    {
        _gesture.Enqueue(at);
        _gesture.Enqueue(null);
    }

    // The launcher's start button, where a player would put the finger.
    private static Vector2? MenuButton()
    {
        if (Runtime.Current?.FindFirst<GameLauncher>() is not { startBtn: { } button } || button.GetComponent<RectTransform>() is not { } rect)
            return null;
        return rect.WorldRect.Center;
    }

    // A finger pulled slowly across a list and held still before it lifts, so the list stops where it was pulled to.
    private void Drag(Vector2 from, Vector2 to)
    {
        const int Steps = 12;
        const int Hold = 4;
        _gesture.Enqueue(from);
        for (var i = 1; i <= Steps; i++)
            _gesture.Enqueue(Vector2.Lerp(from, to, i / (float)Steps));
        for (var i = 0; i < Hold; i++)
            _gesture.Enqueue(to);
        _gesture.Enqueue(null);
    }

    private void SwipeUp() => Swipe(new Vector2(0f, SwipePixels));

    private void Swipe(Vector2 move)
    {
        _gesture.Enqueue(_centre);
        _gesture.Enqueue(_centre + move);
        _gesture.Enqueue(null);
    }

    // A chain of dashes: a tap while a dash runs waits for its end, so each later tap goes in during the
    // dash before it.
    private void Dashes(int count)
    {
        Tap();
        for (var i = 1; i < count; i++)
        {
            var wait = i == 1 ? 0 : DashFrames() - 2;
            for (var f = 0; f < wait; f++)
                _gesture.Enqueue(null);
            Tap();
        }
    }

    private static int DashFrames()
    {
        var v1 = CommonCharactersParameters.DashSpeed + CommonCharactersParameters.DashAcceleration * CommonCharactersParameters.DashAccelerationTime;
        var seconds = CommonCharactersParameters.DashCruiseTime + v1 / MathF.Max(1f, CommonCharactersParameters.DashDeceleration);
        return (int)MathF.Ceiling(seconds * 60f);
    }
}
