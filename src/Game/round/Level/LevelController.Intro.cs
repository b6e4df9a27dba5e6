/*
 * Shows and ends the intros of followers and spells, and copies level templates into the scene for
 * them and for other parts of the class. ShowIntroBlock and ShowSpecialIntro both leave their copy
 * in IntroBlock and send the camera to it; EndIntro destroys the copy and records when the next
 * intro may come. _isSpecialIntro and _introBlockN carry the kind of intro from the showing to the
 * ending, so one intro has to be ended before another kind is shown. The Instantiate overloads
 * rest on LoadTemplate and return null when it finds no template.
 */
using Assets.Scripts.Extentions;
using System.Numerics;
using Korvane.Engine;
using Korvane.Game;
using Korvane.Level;

public sealed partial class LevelController
{
    public const float SpecialIntroPanDelay = 1f;
    /// <summary>
    /// Counted from the call to ShowSpecialIntro, as the pan delay is: the pan comes at 1 s and the
    /// return at 5 s, so 4 s lie between them.
    /// </summary>
    public const float SpecialIntroReturnDelay = 5f;

    private DelayedCallHandle _specialIntroPanCall;
    private DelayedCallHandle _specialIntroReturnCall;

    /// <summary>0: the next follower's intro; a spell type: that spell's intro; below 0: the intro shown last.</summary>
    public void ShowIntroBlock(int introBlockNum)
    {
        // Remembered for EndIntro, which puts off the next follower intro only when this is 0.
        _introBlockN = introBlockNum;
        if (introBlockNum == 0)
        {
            var follower = FollowersManager.NextToIntroduce();
            if (follower is not null)
                IntroBlock = Instantiate(follower.IntroBlock, null);
        }
        else if (introBlockNum > 0)
        {
            var spellIntro = Instantiate(_spellBlock, null);
            IntroBlock = spellIntro;
            spellIntro?.SpellItem?.SetSpell((SpellType)introBlockNum);
        }
        // With no follower left to introduce, or a number below 0, nothing new was made: an intro
        // still alive is shown again, otherwise the camera stays where it is.
        if (!IntroBlock.IsAlive())
            return;
        IntroBlock!.SceneObject.SetActive(true);
        _cameraMover?.ShowIntroBlock();
    }

    /// <summary>
    /// A follower's intro on arrival in a world: the camera pans to it after a second and back after five.
    /// A side world is built where the hero arrived, so the block's own position counts from the hero.
    /// </summary>
    public void ShowSpecialIntro(IntroLevelBlockReference reference)
    {
        Vector3? at = null;
        if (GameController.PlayerCharacter is { } hero)
        {
            hero.IsDashingDisabled = true;
            if (LoadTemplate<IntroLevelBlock>(reference) is { } template)
            {
                var own = template.Transform.Position;
                var from = hero.Transform.Position;
                // A hero at (120, 8) and a template at (3, 2, 1) give (123, 10, 1): depth comes
                // from the template alone. Without a hero the position stays null and the
                // template's own is used.
                at = new Vector3(from.X + own.X, from.Y + own.Y, own.Z);
            }
        }
        IntroBlock = Instantiate(reference, at);
        IntroBlock?.SceneObject.SetActive(true);
        _isSpecialIntro = true;
        DelayedCalls.AfterSeconds(ref _specialIntroPanCall, SpecialIntroPanDelay, () => _cameraMover?.ShowIntroBlock());
        DelayedCalls.AfterSeconds(ref _specialIntroReturnCall, SpecialIntroReturnDelay, ReturnToBegin);
    }

    /// <summary>
    /// Ends either kind of intro. The special one gives the hero back the dash that
    /// ShowSpecialIntro took away, so skipping this call would leave dashing disabled.
    /// </summary>
    public void EndIntro()
    {
        if (_isSpecialIntro)
        {
            // ArriveInFollowerWorld compares this time with the current one and shows no special
            // intro in this world until it has passed.
            GameData.SetNextWorldFollowerIntroTime(_currentWorldName.Value, UnbiasedTime.UtcNow + GameSettings.SpecialIntroTimeOffset);
            if (GameController.PlayerCharacter is { } hero)
                hero.IsDashingDisabled = false;
            _isSpecialIntro = false;
        }
        else
        {
            // Only a follower's intro starts the wait of 86400 s, one day; a spell's intro leaves
            // the time as it was.
            if (_introBlockN == 0)
                GameData.Common.NextIntroTime = UnbiasedTime.UtcNow.AddSeconds(86400);
            _introBlockN = 0;
        }
        if (IntroBlock.IsAlive())
            IntroBlock!.SceneObject.SafeDestroy();
        IntroBlock = null;
    }

    public void ReturnToBegin() => _cameraMover?.ReturnToBegin();

    public void ZoomToHero() => _cameraMover?.ZoomToHero();

    public void ZoomOutHero() => _cameraMover?.ZoomOutHero();

    public void FalligDef() => _cameraMover?.FalligDef();

    public WorldEntranceLevelBlock? Instantiate(WorldEntranceLevelBlockReference reference, Vector3? position) =>
        InstantiateNow<WorldEntranceLevelBlock>(reference, position);

    public IntroLevelBlock? Instantiate(IntroLevelBlockReference reference, Vector3? position) =>
        InstantiateNow<IntroLevelBlock>(reference, position);

    public SpellIntroLevelBlock? Instantiate(SpellIntroLevelBlockReference reference, Vector3? position) =>
        InstantiateNow<SpellIntroLevelBlock>(reference, position);

    /// <summary>
    /// A background object from the level pool (one gone past is used again); it keeps its template's
    /// depth: the position's z is added to it.
    /// </summary>
    public BackgroundObject? Instantiate(BackgroundObjectReference reference, Vector3? position)
    {
        var template = LoadTemplate<BackgroundObject>(reference);
        if (template is null)
            return null;
        var own = template.Transform.Position;
        var at = position is { } p ? new Vector3(p.X, p.Y, p.Z + own.Z) : own;
        var instance = (BackgroundObject)LevelObjectsPool.GetInstance(template, activateInstance: false);
        // Placed before it is switched on, so its first frame already sees its place.
        instance.Transform.Position = at;
        instance.Transform.Rotation = Quaternion.Identity;
        instance.SceneObject.SetActive(true);
        return instance;
    }

    private T? InstantiateNow<T>(AssetReference reference, Vector3? position) where T : Component
    {
        var template = LoadTemplate<T>(reference);
        if (template is null)
            return null;
        var at = position ?? template.Transform.Position;
        return Runtime!.Instantiate(template.SceneObject, at, Quaternion.Identity).GetComponent<T>();
    }

    private T? LoadTemplate<T>(AssetReference reference) where T : Component
    {
        // An empty reference is a normal case and gives null without a log entry; a path that
        // yields nothing, or an asset of another type, gives null with an error.
        if (reference.IsEmpty)
            return null;
        KeepTemplate(reference);
        var template = Runtime!.Assets.Load(reference.Path, reference.AssetType) as T;
        if (template is null)
            Log.Error($"Template '{reference.Path}' ({reference.AssetType.Name}) not found", this);
        return template;
    }
}
