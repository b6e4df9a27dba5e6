/*
 * Loads well-formed content and checks the values that come out, from plain numbers to references
 * to other assets. Config.yaml names the sprite and the block, so loading it brings them in
 * through the same database, and the checks for the same instance rely on that database's cache.
 * The other tests cover loading by a base type, sprites, text files, a registered converter and
 * builds on a worker thread.
 */
using System.Numerics;

namespace Korvane.Engine.Tests.Assets;

public sealed class DataAssetTests : IDisposable
{
    /// <summary>
    /// Config.yaml sets every field of AssetTestConfig, and the first test asserts each one, so a
    /// new field needs both. Some values are chosen for their range: 9000000000 is too big for an
    /// int, and 255 is the largest byte. The title is quoted because a colon and a space would
    /// otherwise start a mapping. The .png holds plain text, which is enough because loading the
    /// sprite needs the file to exist and does not decode it.
    /// </summary>
    private readonly TempAssets _assets = new TempAssets()
        .With("Resources/Blocks/Block.yaml", "components: [{ type: AssetTestBlock }]\n")
        .With("Sprites/Hero.yaml", """
            size: [2, 1]
            pivot: [0.5, 0]
            image: Sprites/hero.png
            shapes:
              - { kind: RoundedRect, center: [0, 0.5], size: [2, 1], corner: 0.2, fill: "#FF8000", outline: [0, 0, 0, 0.5], outlineWidth: 0.05 }
              - { kind: Polygon, points: [[0, 0], [1, 0], [0, 1]] }
            """)
        .With("Sprites/hero.png", "not really a png")
        .With("Resources/Config.yaml", """
            type: AssetTestConfig
            Flag: true
            Count: -3
            Big: 9000000000
            Small: 255
            Speed: 2.5
            Precise: 0.125
            Title: "Hello: world"
            MoodByName: Angry
            MoodByNumber: 5
            Senses: Sight, Smell
            Offset: [1, 2]
            Place: [1, 2]
            Border: [1, 2, 3, 4]
            Turn: 90
            Tint: "#FF000080"
            Shade: [0, 0.5, 1]
            Steps: [1, 2, 3]
            Names: [a, b]
            Prices: { sword: 10, shield: 20 }
            Rewards: { Angry: { Amount: 3, Currency: Calm } }
            Price: { Amount: 7, Currency: Angry }
            Note: { Label: first, Next: { Label: second, Count: 2 } }
            Effects: [{ type: Burn, Power: 2, Seconds: 3 }]
            Wait: 2m
            Maybe: ~
            Icon: {asset: Sprites/Hero}
            Blocks: [{asset: Blocks/Block}]
            Template: {asset: Blocks/Block}
            """);

    public void Dispose() => _assets.Dispose();

    [Fact]
    public void Data_asset_binds_every_kind_of_value()
    {
        var c = _assets.Database.Load<AssetTestConfig>("Config");

        Assert.True(c.Flag);
        Assert.Equal(-3, c.Count);
        Assert.Equal(9_000_000_000, c.Big);
        Assert.Equal(255, c.Small);
        Assert.Equal(2.5f, c.Speed);
        Assert.Equal(0.125, c.Precise);
        Assert.Equal("Hello: world", c.Title);
        Assert.Equal(Mood.Angry, c.MoodByName);
        Assert.Equal(Mood.Angry, c.MoodByNumber);
        Assert.Equal(Senses.Sight | Senses.Smell, c.Senses);
        Assert.Equal(new Vector2(1, 2), c.Offset);
        // The content gives two numbers, and the third is filled with 0.
        Assert.Equal(new Vector3(1, 2, 0), c.Place);
        Assert.Equal(new Vector4(1, 2, 3, 4), c.Border);
        // The content gives degrees, which are stored as a quaternion; turning them back into an
        // angle rounds, so three decimals are compared.
        Assert.Equal(90, Transform.AngleOf(c.Turn), 3);
        // The last pair of digits is alpha: hexadecimal 80 is 128, so it is 128/255, about 0.502,
        // and not exactly 0.5.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), c.Tint);
        Assert.Equal(new Color(0, 0.5f, 1), c.Shade);
        Assert.Equal([1, 2, 3], c.Steps);
        Assert.Equal(["a", "b"], c.Names);
        Assert.Equal(new Dictionary<string, int> { ["sword"] = 10, ["shield"] = 20 }, c.Prices);
        Assert.Equal(new Money { Amount = 3, Currency = Mood.Calm }, c.Rewards[Mood.Angry]);
        Assert.Equal(new Money { Amount = 7, Currency = Mood.Angry }, c.Price);
        Assert.Equal(("first", 7, "second", 2), (c.Note.Label, c.Note.Count, c.Note.Next!.Label, c.Note.Next.Count));
        // Effect is abstract, so the entry's "type: Burn" decides which class is made.
        var burn = Assert.IsType<Burn>(Assert.Single(c.Effects));
        Assert.Equal((2f, 3f), (burn.Power, burn.Seconds));
        Assert.Equal(120, c.Wait.Seconds);
        Assert.Null(c.Maybe);
        Assert.Same(_assets.Database.Load<Sprite>("Sprites/Hero"), c.Icon);
        // One file is asked for in two ways: Blocks takes the component on the template's root,
        // and Template below takes the root object itself.
        Assert.Same(_assets.Database.Load<AssetTestBlock>("Blocks/Block"), Assert.Single(c.Blocks));
        Assert.Same(_assets.Database.Load<SceneObject>("Blocks/Block"), c.Template);
        // Config.yaml sets neither of these; both come from the path given to Load.
        Assert.Equal(("Config", "Config"), (c.Name, c.Path));
    }

    [Fact]
    public void Asked_by_a_base_type_the_file_gives_the_one_instance_its_type_names()
    {
        var db = _assets.Database;
        // The file's own "type:" line decides the class, so asking for Asset must find the
        // instance already cached for AssetTestConfig, not build a second one.
        Assert.Same(db.Load<AssetTestConfig>("Config"), db.Load<Asset>("Config"));
    }

    [Fact]
    public void Sprite_reads_size_pivot_image_and_shapes_with_lower_case_keys()
    {
        var sprite = _assets.Database.Load<Sprite>("Sprites/Hero");

        Assert.Equal((new Vector2(2, 1), new Vector2(0.5f, 0), "Sprites/hero.png"), (sprite.Size, sprite.Pivot, sprite.Image));
        Assert.Equal(2, sprite.Shapes.Count);
        var rect = sprite.Shapes[0];
        Assert.Equal((ShapeKind.RoundedRect, new Vector2(0, 0.5f), new Vector2(2, 1), 0.2f), (rect.Kind, rect.Center, rect.Size, rect.Corner));
        Assert.Equal((new Color(1, 128 / 255f, 0), new Color(0, 0, 0, 0.5f), 0.05f), (rect.Fill, rect.Outline, rect.OutlineWidth));
        Assert.Equal([Vector2.Zero, Vector2.UnitX, Vector2.UnitY], sprite.Shapes[1].Points);
    }

    [Fact]
    public void Text_asset_reads_the_file_whole()
    {
        _assets.With("Resources/Texts.xml", "<texts><t key=\"a\">A</t></texts>");
        Assert.Equal("<texts><t key=\"a\">A</t></texts>", _assets.Database.Load<TextAsset>("Texts").Text);
    }

    [Fact]
    public void Registered_converter_reads_its_type()
    {
        // Registration is static, so it outlasts this test and its TempAssets. Level is declared
        // in this class for that reason to matter little: content of other types is not affected.
        // "L3" loses its L and becomes Level 3.
        ContentBinder.RegisterConverter(static node => new Level(int.Parse(node.Text!.TrimStart('L'), System.Globalization.CultureInfo.InvariantCulture)));
        _assets.With("Resources/Levels.yaml", "type: AssetTestLevels\nFirst: L3\nAll: [L1, L2]\n");

        var levels = _assets.Database.Load<AssetTestLevels>("Levels");

        Assert.Equal(new Level(3), levels.First);
        // The converter is registered for Level alone, yet it also reads each element of a Level
        // array.
        Assert.Equal([new Level(1), new Level(2)], levels.All);
    }

    [Fact]
    public void An_asset_loaded_ahead_is_built_on_a_worker_and_a_bad_one_is_told_by_the_load_that_needs_it()
    {
        _assets.With("Resources/Broken.yaml", "type: AssetTestConfig\nCount: many\n");
        var db = _assets.Database;
        db.LoadAhead("Config", typeof(AssetTestConfig));
        // The fault in this file does not surface here or while waiting; it is thrown by the Load
        // below that asks for the asset.
        db.LoadAhead("Broken", typeof(AssetTestConfig));
        SpinWait.SpinUntil(() => !db.IsLoadingAhead, TimeSpan.FromSeconds(10));
        // The result of SpinUntil is dropped, so this is the check that fails if the builds did
        // not end within ten seconds.
        Assert.False(db.IsLoadingAhead);

        // Built before the file went: the load is served from the cache.
        File.Delete(Path.Combine(_assets.Root, "Resources/Config.yaml"));
        Assert.Equal(-3, db.Load<AssetTestConfig>("Config").Count);
        var e = Assert.Throws<ContentException>(() => db.Load<AssetTestConfig>("Broken"));
        Assert.Contains("Broken.yaml:2", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A record struct compares by value, which the assertions on First and All depend on.
    /// </summary>
    internal readonly record struct Level(int Number);

    internal sealed class AssetTestLevels : Asset
    {
        [Data] public Level First;
        [Data] public Level[] All = [];
    }
}
