/*
 * Gives the physics tests a headless runtime and short ways to fill it. PhysicsScene places an
 * object, adds a body if asked and then a collider, and steps the runtime by whole frames.
 * ContactLog is added to an object to record its hooks in the order they arrive, with a mark for
 * each frame, and its query methods reduce that record to something a test can compare.
 */
using System.Numerics;

namespace Korvane.Engine.Tests.Physics;

/// <summary>A headless runtime with helpers to place bodies and colliders.</summary>
internal sealed class PhysicsScene
{
    /// <summary>
    /// The frame time is how much time one frame passes, not the length of a physics step, so a
    /// shorter frame can pass without a step.
    /// </summary>
    public PhysicsScene(float frameTime = 1f / 60f)
    {
        // No assets: every layer meets every layer unless a test says otherwise.
        Host = new HeadlessHost(new RuntimeOptions { AssetsRoot = Path.Combine(Path.GetTempPath(), "korvane-no-assets") }, frameTime);
        System = Host.Runtime.GetSystem<PhysicsSystem>()!;
    }

    public HeadlessHost Host { get; }
    public PhysicsSystem System { get; }

    /// <summary>
    /// Without a body type the object gets only a collider, as the tests' floors do. The body goes
    /// on before the collider.
    /// </summary>
    public SceneObject Box(string name, Vector2 position, Vector2 size, BodyType? body = null, int layer = 0, bool trigger = false)
    {
        var o = Place(name, position, layer);
        if (body is { } type)
            AddBody(o, type);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return o;
    }

    public SceneObject Circle(string name, Vector2 position, float radius, BodyType? body = null, int layer = 0)
    {
        var o = Place(name, position, layer);
        if (body is { } type)
            AddBody(o, type);
        o.AddComponent<CircleCollider>().Radius = radius;
        return o;
    }

    /// <summary>
    /// Rotation starts frozen so that boxes stay upright and expected positions stay simple; tests
    /// about spin clear it afterwards.
    /// </summary>
    public static Body AddBody(SceneObject o, BodyType type)
    {
        var body = o.AddComponent<Body>();
        body.BodyType = type;
        body.FreezeRotation = true;
        return body;
    }

    /// <summary>
    /// Layer and position are set before the caller adds components, so these find the object
    /// already in place.
    /// </summary>
    private static SceneObject Place(string name, Vector2 position, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = new Vector3(position, 0f);
        return o;
    }

    public void Run(int frames) => Host.Run(frames);
}

/// <summary>Writes down every contact and trigger hook its object receives, with the normals.</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> Events = [];
    /// <summary>
    /// Holds one entry per contact point, so a box lying flat can add several for a single event.
    /// Only begin and stay add entries.
    /// </summary>
    public readonly List<(string Other, Vector2 Normal)> Normals = [];

    protected internal override void OnContactBegin(Collision collision) => Record("begin", collision);
    protected internal override void OnContactStay(Collision collision) => Record("stay", collision);
    protected internal override void OnContactEnd(Collision collision) => Events.Add($"end {collision.Collider.Name}");
    protected internal override void OnTriggerBegin(Collider other) => Events.Add($"trigger-begin {other.Name}");
    protected internal override void OnTriggerStay(Collider other) => Events.Add($"trigger-stay {other.Name}");
    protected internal override void OnTriggerEnd(Collider other) => Events.Add($"trigger-end {other.Name}");
    /// <summary>
    /// Marks let a test tell which events fell between the same two frames.
    /// </summary>
    protected internal override void OnFrame() => Events.Add("frame");

    private void Record(string phase, Collision collision)
    {
        Events.Add($"{phase} {collision.Collider.Name}");
        foreach (var point in collision.Contacts)
            Normals.Add((collision.Collider.Name, point.Normal));
    }

    public List<Vector2> NormalsFrom(string other) => [.. Normals.Where(n => n.Other == other).Select(n => n.Normal)];

    /// <summary>The hook events (about one other object when named), without frame marks, repeated stays folded.</summary>
    public List<string> Summary(string? other = null)
    {
        var result = new List<string>();
        foreach (var e in Events)
        {
            // The leading space makes the whole last word match: "Ball" picks "begin Ball" but not
            // "begin BigBall".
            if (e == "frame" || (other is not null && !e.EndsWith(" " + other, StringComparison.Ordinal)))
                continue;
            // Compares only with the last kept entry. Stays from two objects in turn are therefore
            // not folded unless one is named, and a repeated begin or end is kept so that a test
            // can see it.
            if (result.Count > 0 && result[^1] == e && e.Contains("stay", StringComparison.Ordinal))
                continue;
            result.Add(e);
        }
        return result;
    }
}
