/*
 * Supplies the templates, probe components and spawners that the pooling tests share. The probes
 * record or steer what the pool does to them, so a test can read the outcome from plain fields.
 * Templates are detached scene objects carrying a probe, while a spawner is a normal scene object
 * that the test must activate itself.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Tests.Pooling;

/// <summary>An entity that records its resets and where it stood when enabled.</summary>
public sealed class ProbeEntity : Entity
{
    public int Resets;
    public Vector3 PositionWhenEnabled;
    public bool DeclineDespawn;

    /// <summary>
    /// Taken at the moment of enabling, so an entity that is enabled first and moved afterwards
    /// shows the wrong position here.
    /// </summary>
    protected override void OnEnabled() => PositionWhenEnabled = Transform.Position;

    public override void ResetObject()
    {
        base.ResetObject();
        Resets++;
    }

    public override void TryDespawn(bool suppressError = false)
    {
        // Declining means the base call is skipped and nothing else happens, so the entity stays
        // active until something releases it directly.
        if (!DeclineDespawn)
            base.TryDespawn(suppressError);
    }
}

public sealed class ProbeLevelObject : Behaviour, IPoolableLevelObject
{
    public Component SceneComponent => this;
    public IPoolableObject CreateInstance() => SceneObject.Instantiate(this);
    public void ResetObject() { }
    public void Setup(PoolableObjectData data) { }
}

public sealed class ProbeSpawner : EntitySpawner<ProbeEntity>
{
    /// <summary>
    /// Fills the inherited fields that a spawner works from, so call it before the spawner is
    /// activated.
    /// </summary>
    public void SetTemplate(ProbeEntity template, bool detach = false)
    {
        _template = template;
        _detachFromSpawner = detach;
    }
}

public static class PoolFixtures
{
    public static ProbeEntity EntityTemplate(string name, bool active = true)
    {
        var o = SceneObject.CreateDetached(name);
        if (!active)
            o.SetActive(false);
        return o.AddComponent<ProbeEntity>();
    }

    /// <summary>
    /// Returns the scene object rather than the component because InitializePoolable takes the
    /// scene object and looks for the component itself.
    /// </summary>
    public static SceneObject LevelTemplate(string name)
    {
        var o = SceneObject.CreateDetached(name);
        o.AddComponent<ProbeLevelObject>();
        return o;
    }

    /// <summary>A spawner, inactive so the test sets its template before it spawns.</summary>
    public static ProbeSpawner Spawner(ProbeEntity template, Vector3 position, bool detach = false)
    {
        var o = new SceneObject("Spawner");
        // Comes before AddComponent, so the spawner is not enabled while it still lacks a
        // template.
        o.SetActive(false);
        o.Transform.Position = position;
        var spawner = o.AddComponent<ProbeSpawner>();
        spawner.SetTemplate(template, detach);
        return spawner;
    }
}
