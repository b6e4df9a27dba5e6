using System.Numerics;
using Assets.Scripts.Extentions;
using Korvane.Engine;
using Korvane.Enviroment;
using Korvane.Game;
using Korvane.Level;
using Korvane.Level.Chests;
using Korvane.Units.Monsters.Spawners;

// Blocks leaving the level: one a template is kept for its next placing where it comes back as a new
// copy of it would, instead of being destroyed and copied again.
public sealed partial class LevelController
{
    // Parts whose whole state a renewal and their enable start again: a block of nothing else, with every
    // part its template has, comes back as a new copy of it would.
    private static readonly HashSet<Type> RenewableParts =
    [
        typeof(Transform), typeof(LevelBlock), typeof(WorldEntranceLevelBlock), typeof(BoxCollider), typeof(SpriteRenderer),
        typeof(DayNightSpritesController), typeof(CollectableResourceSpawner), typeof(DefaultEntitySpawner),
        typeof(JumpingMonsterSpawner), typeof(BossChestSpawner),
    ];

    // With room for every world's blocks: a reset keeping the blocks of a trip grows nothing.
    private readonly Dictionary<SceneObject, LevelBlock> _retired = new(64, ReferenceEqualityComparer.Instance);

    private static bool ComesBackAsNew(LevelBlock block, SceneObject? template) =>
        template is not null && ReferenceEquals(block.SceneObject.Origin, template) && PutBack(block.SceneObject)
        && SameParts(block.SceneObject, template, root: true, bubble: false);

    // Made with room for a block's bubbles: a reset keeping an entrance adds nothing to it.
    private static readonly List<LavaBubble> Bubbles = new(4);
    private static readonly List<CustomAdventurePortal> Portals = new(2);

    // A block out of play has its lava bubbles, risen or burst, put back where they rise from, and its
    // portals' look as their animation found it.
    private static bool PutBack(SceneObject block)
    {
        if (block.ActiveInHierarchy)
            return true;
        block.GetComponentsInChildren(Portals, includeInactive: true);
        foreach (var portal in Portals)
            portal.PutBack();
        Portals.Clear();
        block.GetComponentsInChildren(Bubbles, includeInactive: true);
        var all = true;
        foreach (var bubble in Bubbles)
            all &= bubble.PutBack();
        // In their first order: each one put at its place, the lowest first.
        for (var i = 1; i < Bubbles.Count; i++)
            for (var j = i; j > 0 && Bubbles[j - 1].Place > Bubbles[j].Place; j--)
                (Bubbles[j - 1], Bubbles[j]) = (Bubbles[j], Bubbles[j - 1]);
        foreach (var bubble in Bubbles)
            bubble.PutBackInPlace();
        Bubbles.Clear();
        return all;
    }

    // Every part of the template, switched on or off and placed as there; the root's place is the chain's.
    // A lava bubble's parts and an adventure's exit portal's are their own to put back (PutBack), and
    // their enable and renewal start them again.
    private static bool SameParts(SceneObject kept, SceneObject template, bool root, bool bubble)
    {
        bubble |= kept.GetComponent<LavaBubble>() is not null || kept.GetComponent<CustomAdventurePortal>() is { IsExitPortal: true };
        if (!root && (kept.ActiveSelf != template.ActiveSelf || kept.Transform.LocalPosition != template.Transform.LocalPosition
            || kept.Transform.LocalRotation != template.Transform.LocalRotation || kept.Transform.LocalScale != template.Transform.LocalScale))
            return false;
        var components = kept.Components;
        var own = template.Components;
        var n = 0;
        foreach (var c in components)
        {
            if (c.IsDestroyed || !(bubble || RenewableParts.Contains(c.GetType())))
                return false;
            // The block adds its tint at its first frame.
            if (c is DayNightSpritesController && c.SceneObject.GetComponent<LevelBlock>() is not null)
                continue;
            if (n >= own.Count || own[n].GetType() != c.GetType() || (c is Behaviour b && b.Enabled != ((Behaviour)own[n]).Enabled))
                return false;
            n++;
        }
        if (n != own.Count || kept.Transform.ChildCount != template.Transform.ChildCount)
            return false;
        for (var i = 0; i < kept.Transform.ChildCount; i++)
            if (!SameParts(kept.Transform.GetChild(i).SceneObject, template.Transform.GetChild(i).SceneObject, root: false, bubble))
                return false;
        return true;
    }

    private T Renewed<T>(T block, Vector3 at) where T : LevelBlock
    {
        Runtime!.Renew(block.SceneObject);
        block.Transform.Position = at;
        block.Transform.Rotation = Quaternion.Identity;
        return block;
    }

    /// <summary>
    /// Takes a block out of the level as destroying it safely does; one that comes back as new is kept for
    /// its template instead (one a template), if the level will place it again: Summerland's (every round
    /// plays there, its boss arenas come in the same order each round) and the worlds' entrances (the
    /// first block of every trip to a world), and an adventure's exit (the last block of every adventure
    /// to its world). Other worlds' blocks are drawn at random and rarely met again: they are destroyed,
    /// as an adventure's others are. One kept for another trip hands its fixtures to the
    /// physics' spares meanwhile, as a destroyed one would: back in play it takes spares, as a new copy does.
    /// </summary>
    internal void Retire(LevelBlock block, bool forAnotherTrip = false)
    {
        // Kept already (the boss block left the chain before the reset that lets it go).
        if (IsRetired(block))
            return;
        var o = block.SceneObject;
        o.ReleasePooled();
        var inRound = _currentWorldName.Value == WorldName.Summerland && !forAnotherTrip;
        var exit = !inRound && IsAdventureExit(block);
        if (_customAdventure is null && (inRound || block is WorldEntranceLevelBlock || exit) && o.Origin is { } template
            && !_retired.ContainsKey(template) && ComesBackAsNew(block, template))
        {
            _retired[template] = block;
            if (!inRound)
                Runtime?.GetSystem<PhysicsSystem>()?.GiveBackSpares(o);
            if (exit)
                KeepExit(template);
        }
        else
            SceneObject.Destroy(o);
    }

    // The exits of the last two adventures' worlds are kept: a round's adventures go back to a world or
    // two, and each exit kept holds what its copy held (some 10 KB) for the rest of the run.
    private const int ExitsKept = 2;
    private readonly List<SceneObject> _exitsKept = new(ExitsKept + 1);

    private void KeepExit(SceneObject template)
    {
        _exitsKept.Add(template);
        if (_exitsKept.Count <= ExitsKept)
            return;
        var oldest = _exitsKept[0];
        _exitsKept.RemoveAt(0);
        if (_retired.Remove(oldest, out var gone) && gone.IsAlive())
            SceneObject.Destroy(gone.SceneObject);
    }

    private static bool IsAdventureExit(LevelBlock block) =>
        block.GetComponentInChildren<CustomAdventurePortal>(includeInactive: true) is { IsExitPortal: true };

    private bool IsRetired(LevelBlock block) =>
        block.SceneObject.Origin is { } template && _retired.TryGetValue(template, out var kept) && ReferenceEquals(kept, block);

    /// <summary>The block kept for the template, placed as a new copy of it is; none when none is kept.</summary>
    private LevelBlock? TakeRetired(SceneObject template, Vector3 at)
    {
        // One the chain still names (a current block left as a reset found it) is not placed twice.
        if (!_retired.TryGetValue(template, out var block) || ReferenceEquals(block, CurrentBlock) || ReferenceEquals(block, PreviousBlock))
            return null;
        _retired.Remove(template);
        _exitsKept.Remove(template);
        if (!block.IsAlive())
            return null;
        Renewed(block, at);
        block.SceneObject.SetActive(template.ActiveSelf);
        return block;
    }
}
