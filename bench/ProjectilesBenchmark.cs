/*
 * Holds a steady crowd of projectiles in the air and measures a frame of it. Carry puts a pistol
 * and a rocket launcher on a hero, and Get and Set reach their non-public settings by field name
 * to fix how many projectiles live and for how long. Those settings are made before the first
 * shot. Advance then fires both weapons and runs one frame, first for the warm-up and then for the
 * measured stretch.
 */
using System.Diagnostics;
using System.Numerics;
using Korvane.Engine;
using Korvane.Player.Weapons;

namespace Korvane.Bench;

/// <summary>
/// The hero in the air firing its pistol every frame while twenty rockets burn on: 200 projectiles
/// live at once, one bullet back to the pool and one out of it each frame.
/// </summary>
public sealed class ProjectilesBenchmark : IBenchmark
{
    private const int Frames = 1200;
    private const int Rockets = 20;
    private const int Live = 200;

    public string Name => "projectiles-frame";

    public IReadOnlyList<string> Figures => ["projectiles-frame-ms", "projectiles-frame-bytes", "projectiles-live"];

    public IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        var host = new HeadlessHost();
        var hero = host.Runtime.Instantiate(host.Runtime.Assets.Load<SceneObject>("Characters/knight")).GetComponent<CharacterController>()!;
        hero.Transform.Position = new Vector3(0f, 50f, 0f);
        // Gravity doesn't move a kinematic body, so the hero stays at height 50 for the whole run.
        hero.Rigidbody!.BodyType = BodyType.Kinematic;
        GameController.PlayerCharacter = hero;
        host.Run(2);

        var pistol = Carry<Pistol>(host, hero, "Characters/Weapons/Pistol");
        // The template is changed, not a fired bullet. The lifetime is (200 - 20 - 0.5) / 60,
        // about 2.99 seconds or 179.5 frames; the half frame keeps the expiry off a frame
        // boundary, where rounding could move it.
        var bullet = Get<ThrowableProjectile>(pistol, "_projectileTemplate");
        // One bullet a frame lives this long, so the bullets and the rockets make the live count.
        Set(bullet, "_lifetime", (Live - Rockets - 0.5f) / 60f);
        // As a type argument the name means the weapon class; in the array below it means the
        // constant 20.
        var rockets = Carry<Rockets>(host, hero, "Characters/Weapons/Rockets");
        Set(rockets, "_levelProjectilesCount", new[] { Rockets });
        Set(Get<RocketProjectile>(rockets, "_projectileTemplate"), "_timeout", 1e6f);

        void Advance()
        {
            pistol.Use();
            rockets.Use();
            host.Run(1);
        }

        WarmUp.For(WarmUp.Default, Advance);
        var watch = Stopwatch.StartNew();
        // Counts this thread's allocations only.
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++)
            Advance();
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // Taken after the byte count is read, so this search's own allocations stay out of it. It
        // reports the real number, to check against the 200 aimed for.
        var live = host.Runtime.FindAll<Projectile>().Count(p => p.SceneObject.ActiveInHierarchy);
        yield return ("projectiles-frame-ms", watch.Elapsed.TotalMilliseconds / Frames, "ms");
        yield return ("projectiles-frame-bytes", (double)allocated / Frames, "B");
        yield return ("projectiles-live", live, "");
    }

    private static T Carry<T>(HeadlessHost host, CharacterController hero, string path) where T : Weapon
    {
        var weapon = SceneObject.Instantiate(host.Runtime.Assets.Load<SceneObject>(path).GetComponent<T>()!, hero.Transform);
        weapon.Initialize(hero);
        // A frame runs between initializing the weapon and setting its level and active state.
        host.Run(1);
        weapon.Level.Value = 1;
        weapon.IsActive.Value = true;
        return weapon;
    }

    /// <summary>
    /// A field that isn't found throws with its name, so a rename stops the benchmark instead of
    /// quietly changing what it measures.
    /// </summary>
    private static T Get<T>(object target, string field) => (T)(DataFields.Find(target.GetType(), field) ?? throw new ArgumentException(field)).GetValue(target)!;

    private static void Set(object target, string field, object value) =>
        (DataFields.Find(target.GetType(), field) ?? throw new ArgumentException(field)).SetValue(target, value);
}
