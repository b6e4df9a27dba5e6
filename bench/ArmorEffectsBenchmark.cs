/*
 * Prices each group of armor effects by subtraction: one world grows in stages, and each stage's
 * figure is its frame cost less that of the stage before. The hero alone comes first, then the
 * companions, the steam and wind, and last the kittens, so the stages cannot be reordered without
 * changing what the figures mean. Run is an iterator, so a stage is built only when the caller
 * asks for its figures. Measure drives the hero through Advance, and Set fills the components'
 * fields by name.
 */
using System.Diagnostics;
using System.Numerics;
using Assets.Scripts.Player.CharacterEffects;
using Korvane.Engine;
using Korvane.Game;
using Korvane.UI;

namespace Korvane.Bench;

/// <summary>
/// A hero running along a long island with every companion out (cloud, crown, light, heart, guard, coin)
/// the per-frame armor effects (iron steam, snail wind) on it and three kittens hopping after it, the combo and the points moving: the
/// cost of a frame of their following, smoothing and emission.
/// </summary>
public sealed class ArmorEffectsBenchmark : IBenchmark
{
    private const int WarmFrames = 300;
    private const int Frames = 1200;
    private const float HeroSpeed = 6f;
    private const int Kittens = 3;

    private static readonly (string Field, string Path)[] Companions =
    [
        ("BlackCloud", "Characters/Effects/BlackCloud"), ("Crown", "Characters/Effects/Crown"), ("Bless", "Characters/Effects/Bless"),
        ("Heart", "Characters/Effects/RomantikHeart"), ("TowerGuard", "Characters/Effects/TowerGuard"), ("PiggyCoin", "Characters/Effects/PiggyCoin"),
    ];

    public string Name => "armor-effects";

    public IReadOnlyList<string> Figures => ["companions-frame-ms", "companions-frame-bytes", "armor-effects-frame-ms", "armor-effects-frame-bytes", "kittens-frame-ms", "kittens-frame-bytes"];

    public IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        var host = new HeadlessHost();
        var floor = new SceneObject("Island") { Layer = (int)Layer.Ground };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector2(4000f, 1f);
        var hero = host.Runtime.Instantiate(host.Runtime.Assets.Load<SceneObject>("Characters/knight")).GetComponent<CharacterController>()!;
        hero.Transform.Position = new Vector3(0f, 0.5f, 0f);
        // Gravity and contacts do not push a kinematic body, so the hero's path stays the one
        // Advance gives it.
        hero.Rigidbody!.BodyType = BodyType.Kinematic;
        GameController.PlayerCharacter = hero;
        // The baseline: the hero, the floor and the changing counters with no effects out. It is
        // measured first because nothing can be taken away again later.
        var bare = Measure(host, hero);

        var companions = new SceneObject("Companions");
        // Inactive until its references are filled in; activated earlier, the controller could run
        // without its player or companions.
        companions.SetActive(false);
        var controller = companions.AddComponent<EffectController>();
        controller.Player = hero;
        foreach (var (field, path) in Companions)
            Set(controller, field, host.Runtime.Assets.Load<SceneObject>(path).GetComponent(DataFields.Find(typeof(EffectController), field)!.FieldType));
        companions.SetActive(true);
        var withCompanions = Measure(host, hero);
        yield return ("companions-frame-ms", withCompanions.Ms - bare.Ms, "ms");
        yield return ("companions-frame-bytes", withCompanions.Bytes - bare.Bytes, "B");

        var steam = Effect<IronSteamEffect>(hero, "_particleSystem");
        var wind = Effect<SnailWindEffectScript>(hero, "_particles");
        // Effect hands the object back still inactive, which leaves room to set the player before
        // it is switched on.
        Set(wind, "Player", hero);
        steam.SceneObject.SetActive(true);
        wind.SceneObject.SetActive(true);
        var withEffects = Measure(host, hero);
        yield return ("armor-effects-frame-ms", withEffects.Ms - withCompanions.Ms, "ms");
        yield return ("armor-effects-frame-bytes", withEffects.Bytes - withCompanions.Bytes, "B");

        var kitten = host.Runtime.Assets.Load<SceneObject>("Characters/Effects/Kitten");
        for (var i = 0; i < Kittens; i++)
        {
            var k = host.Runtime.Instantiate(kitten).GetComponent<KittenScript>()!;
            // The kittens start 1, 2 and 3 units behind the hero, who stands still while they are
            // added.
            k.Transform.Position = hero.Transform.Position + new Vector3(-1f - i, 0.3f, 0f);
            host.Run(1);
            k.Teleporting();
        }
        // The kittens' first landings grow their shared contact buffer once; measure after that.
        Measure(host, hero);
        var withKittens = Measure(host, hero);
        yield return ("kittens-frame-ms", withKittens.Ms - withEffects.Ms, "ms");
        yield return ("kittens-frame-bytes", withKittens.Bytes - withEffects.Bytes, "B");
    }

    /// <summary>
    /// Builds an effect on a child of the hero with a looping particle system put in the named
    /// field. The object is returned inactive, and the caller must activate it.
    /// </summary>
    private static T Effect<T>(CharacterController hero, string particlesField) where T : Behaviour, new()
    {
        var o = new SceneObject(typeof(T).Name);
        o.SetActive(false);
        o.Transform.SetParent(hero.Transform, worldPositionStays: false);
        var particles = o.AddComponent<ParticleSystem>();
        particles.Looping = true;
        var effect = o.AddComponent<T>();
        Set(effect, particlesField, particles);
        return effect;
    }

    /// <summary>
    /// An unknown field name throws, so a renamed field stops the benchmark instead of leaving an
    /// effect without its reference and its figure too low.
    /// </summary>
    private static void Set(object target, string field, object? value) =>
        (DataFields.Find(target.GetType(), field) ?? throw new ArgumentException(field)).SetValue(target, value);

    /// <summary>
    /// Returns the mean time and bytes of a frame after an unmeasured stretch. The byte count is
    /// read after the stopwatch is made, so the stopwatch is not in it, and it covers this thread
    /// only.
    /// </summary>
    private static (double Ms, double Bytes) Measure(HeadlessHost host, CharacterController hero)
    {
        for (var i = 0; i < WarmFrames; i++)
            Advance(host, hero, i);
        var watch = Stopwatch.StartNew();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        // Counting from 0 again gives each stage the same bounces and combo changes, which the
        // subtraction relies on.
        for (var i = 0; i < Frames; i++)
            Advance(host, hero, i);
        watch.Stop();
        return (watch.Elapsed.TotalMilliseconds / Frames, (double)(GC.GetAllocatedBytesForCurrentThread() - bytes) / Frames);
    }

    // The hero runs and bounces, the combo climbs and falls and the points tick up, as in a round.
    private static void Advance(HeadlessHost host, CharacterController hero, int frame)
    {
        // A frame moves the hero 6 / 60 = 0.1 units, so one Measure of 1500 frames covers 150 and
        // all five cover 750, well inside the floor's edge at 2000.
        hero.Transform.Position = new Vector3(hero.Transform.Position.X + HeroSpeed / 60f, 0.5f + MathF.Abs(MathF.Sin(frame * 0.05f)) * 2f, 0f);
        // The 6 is the bounce's top speed: 2 units high x 0.05 a frame x 60 frames a second.
        hero.Rigidbody!.Velocity = new Vector2(0f, MathF.Cos(frame * 0.05f) * 6f);
        // Sets the combo to 0 at frame 0, then adds 3 at frames 90, 180 and 270, and sets it to 0
        // again at 360.
        if (frame % 90 == 0)
            ComboComponent.Points.Value = frame % 360 == 0 ? 0 : ComboComponent.Points.Value + 3;
        if (frame % 30 == 0)
            GameController.Points += 1;
        host.Run(1);
    }
}
