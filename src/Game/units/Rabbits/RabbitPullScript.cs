/*
 * Keeps ready-made rabbits in a static list, so Spawn can be called without a reference to the
 * scene's instance. OnFirstFrame fills the list with inactive copies, and Spawn moves a shared
 * cursor through it, placing and waking them. Before the list is filled, or without a template,
 * Spawn does nothing.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game;

/// <summary>
/// A fixed pool of rabbits that a death effect releases: fifty made once at start, handed out in turn.
/// The cursor moves before each use, so entry 0 never comes out.
/// </summary>
public class RabbitPullScript : Behaviour
{
    public const int PoolSize = 50;

    private static readonly List<RabbitScript> _objectList = [];
    private static int _curObjNum;

    [Data] public RabbitScript? Object;

    public static IReadOnlyList<RabbitScript> ObjectList => _objectList;

    protected override void OnFirstFrame()
    {
        if (Object is null)
            return;
        for (var i = 0; i < PoolSize; i++)
        {
            var rabbit = SceneObject.Instantiate(Object.SceneObject, Object.Transform.Position, Quaternion.Identity, Transform);
            rabbit.SetActive(false);
            var script = rabbit.GetComponent<RabbitScript>()!;
            script.IsPullRabbit = true;
            _objectList.Add(script);
        }
    }

    protected override void OnDestroyed()
    {
        // The list is static and would otherwise keep rabbits that were created as children of
        // this object.
        _objectList.Clear();
        _curObjNum = 0;
    }

    public static void Spawn(int count, Vector3 position)
    {
        if (_objectList.Count == 0)
            return;
        for (var i = 0; i <= count; i++)
        {
            _curObjNum++;
            if (_curObjNum >= _objectList.Count)
                _curObjNum = 0;
            var rabbit = _objectList[_curObjNum];
            // A rabbit that fails this check uses up its turn without a replacement, so fewer may
            // appear.
            if (!rabbit.IsAlive())
                continue;
            // Moved while still inactive when it comes fresh from the pool, so it does not show at
            // its old place first.
            rabbit.Transform.Position = position;
            rabbit.SceneObject.SetActive(true);
            rabbit.AppearFromPull();
            if (_curObjNum == _objectList.Count - 1)
                _curObjNum = 0;
        }
    }

    internal static void ResetState()
    {
        _objectList.Clear();
        _curObjNum = 0;
    }
}
