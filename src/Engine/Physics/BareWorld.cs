using nkast.Aether.Physics2D.Dynamics;
using Category = nkast.Aether.Physics2D.Dynamics.Category;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Korvane.Engine;

/// <summary>
/// A plain Aether world holding copies of a physics system's bodies and fixtures, stepped with
/// gravity of its own and no layer, hooks or transforms: the yardstick for what our layer costs.
/// Like our layer, it keeps sensor pairs out of Aether's narrow phase: ours follows them with a test
/// of its own, which is part of what our layer costs.
/// </summary>
internal sealed class BareWorld
{
    private readonly World _world;

    private BareWorld(World world) => _world = world;

    public int ContactEvents { get; private set; }

    public static BareWorld CopyOf(PhysicsSystem system)
    {
        var g = system.Gravity;
        var world = new World(new AetherVector2(g.X, g.Y));
        world.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        world.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        world.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        var bare = new BareWorld(world);
        world.ContactManager.BeginContact = bare.OnBegin;
        world.ContactManager.EndContact = bare.OnEnd;
        world.ContactManager.ContactFilter = static (a, b) => !a.IsSensor && !b.IsSensor;
        var copies = new Dictionary<AetherBody, AetherBody>();
        foreach (var original in system.World.BodyList)
        {
            var copy = world.CreateBody(original.Position, original.Rotation, original.BodyType);
            copy.FixedRotation = original.FixedRotation;
            copy.IgnoreCCD = original.IgnoreCCD;
            copy.SleepingAllowed = original.SleepingAllowed;
            foreach (var f in original.FixtureList)
            {
                var fixture = copy.CreateFixture(f.Shape.Clone());
                fixture.IsSensor = f.IsSensor;
                fixture.Friction = f.Friction;
                // The same layer pairs meet, through Aether's own category bits.
                if (f.Tag is Collider { SyncedLayer: >= 0 and < 32 } c)
                {
                    fixture.CollisionCategories = (Category)(1 << c.SyncedLayer);
                    fixture.CollidesWith = (Category)system.Layers.MaskOf(c.SyncedLayer);
                }
            }
            if (original.BodyType == AetherBodyType.Dynamic)
            {
                copy.LocalCenter = original.LocalCenter;
                copy.Mass = original.Mass;
                copy.Inertia = original.Inertia;
                copy.LinearVelocity = original.LinearVelocity;
                copy.AngularVelocity = original.AngularVelocity;
            }
            // Asleep and switched off as the original is, so the copy does the same work.
            copy.Enabled = original.Enabled;
            copy.Awake = original.Awake;
            copies.Add(original, copy);
        }
        return bare;
    }

    /// <summary>Keeps every body of the system awake, so a settled pile costs what a busy level does.</summary>
    public static void KeepAwake(PhysicsSystem system)
    {
        foreach (var body in system.World.BodyList)
            body.SleepingAllowed = false;
    }

    public void Step(float step) => _world.Step(step);

    private bool OnBegin(Contact contact)
    {
        ContactEvents++;
        return true;
    }

    private void OnEnd(Contact contact) => ContactEvents++;
}
