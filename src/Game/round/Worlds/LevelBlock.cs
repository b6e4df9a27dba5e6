using System.Numerics;
using Korvane.Engine;
using Korvane.Enviroment;

/// <summary>
/// One piece of the level chain: where its entities and coins go, where the next block is attached,
/// the checkpoint whose passing asks for the next block, and where a revived hero stands.
/// Cached blocks are reused, so a block returns to where it first stood whenever it is switched off.
/// </summary>
public class LevelBlock : Behaviour
{
    [Data] private List<Transform> _entitySpawnPoints = [];
    [Data] public SceneObject? ExitPoint;
    private Vector3 _blockDefPos;
    private bool _hasDefPos;
    [Data] public List<Transform> GoldSpawnPoints = [];
    [Data] public SceneObject? CheckPoint;
    [Data] public SceneObject? RevivePoint;

    public IReadOnlyList<Transform> EntitySpawnPoints => _entitySpawnPoints;

    internal void SetSpawnPoints(List<Transform> entityPoints, List<Transform> goldPoints)
    {
        _entitySpawnPoints = entityPoints;
        GoldSpawnPoints = goldPoints;
    }

    private DayNightSpritesController? _tintAhead;
    // The coins and pickups placed on a block before its first frame join its tint: up to about twenty sprites.
    private const int TintRoomForPlaced = 24;

    // A copy made ahead: its tint's lists are made now, not at its first frame in play.
    protected override void OnMadeAhead() => _tintAhead = DayNightSpritesController.MadeAheadFor(SceneObject, TintRoomForPlaced);

    protected override void OnFirstFrame()
    {
        _blockDefPos = Transform.Position;
        _hasDefPos = true;
        if (SceneObject.GetComponent<DayNightSpritesController>() is { } kept)
            kept.Enabled = true;
        else
            SceneObject.AddComponent(DayNightSpritesController.Take(ref _tintAhead));
    }

    // Back as a new block: its tint starts at its first frame, as a new block's is added then.
    protected override void OnRenewed()
    {
        if (SceneObject.GetComponent<DayNightSpritesController>() is { } kept)
            kept.Enabled = false;
    }

    protected override void OnDisabled()
    {
        if (_hasDefPos)
            Transform.Position = _blockDefPos;
    }
}
