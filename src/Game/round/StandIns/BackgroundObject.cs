using System.Numerics;
using Korvane.Engine;
using Korvane.Enviroment;

/// <summary>
/// Stand-in for a far scenery object until the scenery visuals are built: it drifts with a share of
/// the level's speed, so it reads as far away, and goes once it is well behind the level.
/// </summary>
public class BackgroundObject : Behaviour
{
    [Data] private float _parallax = 0.6f;
    [Data] private float _removeBehind = 60f;

    protected override void OnFirstFrame() => SceneObject.AddComponent<DayNightSpritesController>();

    protected override void OnFrame()
    {
        var level = LevelController.Instance;
        Transform.Position += new Vector3(level.CurSpeed * _parallax * Runtime!.Clock.DeltaTime, 0, 0);
        if (Transform.Position.X < level.CachedTransform.Position.X - _removeBehind)
            Runtime.Destroy(SceneObject);
    }
}
