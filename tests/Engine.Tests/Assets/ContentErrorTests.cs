/*
 * Gives the asset database faulty YAML and compares the whole text of the exception with the
 * expected one. Cases supplies the type asked for, the YAML and the message; the theory writes the
 * YAML to Resources/Bad.yaml, loads it as that type and compares. A second test puts three faults
 * in one file to check that they are gathered and sorted. The messages quote field names, type
 * names and enum members of the test fixtures as well as line numbers, so renaming a fixture field
 * or moving a line inside a YAML string changes what a row must expect.
 */
namespace Korvane.Engine.Tests.Assets;

/// <summary>Bad data fails the load with one message naming file, line, object and field.</summary>
public sealed class ContentErrorTests : IDisposable
{
    /// <summary>
    /// Two files that rows refer to. Broken.yaml holds an unknown key, for faults that lie in a
    /// file Bad.yaml asks for. Plain.yaml loads well, but its root has only an AssetTestPlain, so a
    /// Blocks entry that names it finds no AssetTestBlock. xUnit makes a new instance of the class
    /// for each row, so each row gets its own TempAssets.
    /// </summary>
    private readonly TempAssets _assets = new TempAssets()
        .With("Resources/Props/Broken.yaml", "oops: 1\n")
        .With("Resources/Props/Plain.yaml", "components: [{ type: AssetTestPlain }]\n");

    public void Dispose() => _assets.Dispose();

    /// <summary>
    /// The type decides how the file is read: SceneObject as a template, AssetTestConfig and Sprite
    /// as data assets, whose messages name no object. The line is the one where the fault stands,
    /// so a bad Decoration under "components:" and "- type:" gives 3. Object paths start at the
    /// root, which takes the file's name when it has none of its own, as in 'Bad/Island1'. Field
    /// paths show the way into nested values, with indices from 0: 'Price.Currency', 'Steps[1]',
    /// 'Rewards[Sad]', 'shapes[0].points[1]'.
    /// </summary>
    public static TheoryData<Type, string, string> Cases => new()
    {
        { typeof(SceneObject), "components:\n  - { type: AssetTestMouth, bogus: 1 }\n",
            "Resources/Bad.yaml:2: object 'Bad', field 'bogus': AssetTestMouth has no data field of that name" },
        { typeof(SceneObject), "children:\n  - name: Island1\n    components:\n      - type: AssetTestBlock\n        size: big\n",
            "Resources/Bad.yaml:5: object 'Bad/Island1', field 'size': expected [x, y], got 'big'" },
        { typeof(SceneObject), "components:\n  - type: AssetTestBlock\n    Decoration: {asset: Props/Nope}\n",
            "Resources/Bad.yaml:3: object 'Bad', field 'Decoration': asset 'Props/Nope' (SceneObject) not found" },
        { typeof(SceneObject), "components:\n  - type: AssetTestBlock\n    ExitPoint: {ref: Exit}\n",
            "Resources/Bad.yaml:3: object 'Bad', field 'ExitPoint': no object 'Exit' in this file" },
        { typeof(SceneObject), "components:\n  - { type: AssetTestBlock, Mouth: {ref: Body} }\nchildren: [{ name: Body }]\n",
            "Resources/Bad.yaml:2: object 'Bad', field 'Mouth': object 'Body' has no AssetTestMouth" },
        { typeof(SceneObject), "components: [{ type: AssetTestBlock, Self: {ref: A/B} }]\nchildren: [{ name: A, children: [{ name: B }, { name: B }] }]\n",
            "Resources/Bad.yaml:1: object 'Bad', field 'Self': 'A/B' names more than one object" },
        { typeof(SceneObject), "components:\n  - type: Nope\n",
            "Resources/Bad.yaml:2: object 'Bad': unknown component type 'Nope'" },
        { typeof(SceneObject), "components:\n  - type: AssetTestTwin\n",
            "Resources/Bad.yaml:2: object 'Bad': component type 'AssetTestTwin' is ambiguous: "
            + "Korvane.Engine.Tests.Assets.TwinsA.AssetTestTwin, Korvane.Engine.Tests.Assets.TwinsB.AssetTestTwin" },
        { typeof(SceneObject), "components: [{ type: AssetTestPlain, enabled: false }]\n",
            "Resources/Bad.yaml:1: object 'Bad', field 'enabled': AssetTestPlain can't be disabled" },
        { typeof(SceneObject), "name: Bad\ncomponents: [ {type: AssetTestPlain\n",
            "Resources/Bad.yaml:2: bad YAML: this mapping's '{' is not closed with '}'" },
        { typeof(SceneObject), "components: [{ type: AssetTestPlain }]\ncomponents: []\n",
            "Resources/Bad.yaml:2: bad YAML: duplicate key 'components'" },
        { typeof(AssetTestConfig), "Prices: { [a]: 1 }\n",
            "Resources/Bad.yaml:1: bad YAML: keys are names, got a list or a mapping" },
        { typeof(SceneObject), "layer: 40\n",
            "Resources/Bad.yaml:1: object 'Bad', field 'layer': expected a layer 0..31, got 40" },
        { typeof(SceneObject), "colour: red\n",
            "Resources/Bad.yaml:1: object 'Bad': unknown key 'colour'" },
        { typeof(SceneObject), "children: [{ template: Props/Nope }]\n",
            "Resources/Bad.yaml:1: object 'Bad/Nope', field 'template': template 'Props/Nope' not found" },
        // A broken template fails with its own file's message, whoever asked for it.
        { typeof(SceneObject), "children: [{ template: Props/Broken }]\n",
            "Resources/Props/Broken.yaml:1: object 'Broken': unknown key 'oops'" },
        { typeof(SceneObject), "components: [{ type: AssetTestBlock, Decoration: {asset: Props/Broken} }]\n",
            "Resources/Props/Broken.yaml:1: object 'Broken': unknown key 'oops'" },
        { typeof(SceneObject), "children: [{ name: Me, template: Bad }]\n",
            "Resources/Bad.yaml:1: object 'Bad/Me', field 'template': template 'Bad' contains itself (Bad -> Bad)" },
        { typeof(SceneObject), "components: [{ type: AssetTestMouth, Price: { Currency: Sad } }]\n",
            "Resources/Bad.yaml:1: object 'Bad', field 'Price.Currency': expected one of Calm, Angry, got 'Sad'" },
        { typeof(SceneObject), "type: AssetTestConfig\n",
            "Resources/Bad.yaml:1: this file is a data asset ('AssetTestConfig'), not a template" },
        { typeof(AssetTestConfig), "type: AssetTestOther\n",
            "Resources/Bad.yaml:1: this file holds AssetTestOther data, not AssetTestConfig" },
        { typeof(AssetTestConfig), "type: Nope\n",
            "Resources/Bad.yaml:1: unknown Asset type 'Nope'" },
        { typeof(AssetTestConfig), "Count: 1.5\n",
            "Resources/Bad.yaml:1: field 'Count': expected a whole number, got '1.5'" },
        { typeof(AssetTestConfig), "Small: 300\n",
            "Resources/Bad.yaml:1: field 'Small': 300 is out of range for Byte" },
        { typeof(AssetTestConfig), "Steps: [1, x]\n",
            "Resources/Bad.yaml:1: field 'Steps[1]': expected a whole number, got 'x'" },
        { typeof(AssetTestConfig), "Rewards: { Sad: { Amount: 1 } }\n",
            "Resources/Bad.yaml:1: field 'Rewards[Sad]': expected one of Calm, Angry, got 'Sad'" },
        { typeof(AssetTestConfig), "Template: {ref: Body}\n",
            "Resources/Bad.yaml:1: field 'Template': {ref: ...} only names objects inside templates and scenes" },
        { typeof(AssetTestConfig), "Icon: Sprites/Hero\n",
            "Resources/Bad.yaml:1: field 'Icon': expected {asset: path}, got 'Sprites/Hero'" },
        { typeof(AssetTestConfig), "Blocks: [{asset: Props/Plain}]\n",
            "Resources/Bad.yaml:1: field 'Blocks[0]': the root object 'Plain' of 'Props/Plain' has no AssetTestBlock" },
        { typeof(AssetTestConfig), "Speed: NaN\n",
            "Resources/Bad.yaml:1: field 'Speed': expected a finite number, got 'NaN'" },
        { typeof(AssetTestConfig), "Precise: -Infinity\n",
            "Resources/Bad.yaml:1: field 'Precise': expected a finite number, got '-Infinity'" },
        { typeof(AssetTestConfig), "Speed: 1e39\n",
            "Resources/Bad.yaml:1: field 'Speed': 1e39 is out of range for Single" },
        { typeof(AssetTestConfig), "Offset: [1, NaN]\n",
            "Resources/Bad.yaml:1: field 'Offset': expected [x, y] of finite numbers, got 'NaN'" },
        { typeof(AssetTestConfig), "Place: [1, 2, 1e40]\n",
            "Resources/Bad.yaml:1: field 'Place': expected [x, y] or [x, y, z] of finite numbers, got '1e40'" },
        { typeof(AssetTestConfig), "Turn: Infinity\n",
            "Resources/Bad.yaml:1: field 'Turn': expected a finite number of degrees, got 'Infinity'" },
        { typeof(AssetTestConfig), "Names: &n [a, b]\nSteps: *n\n",
            "Resources/Bad.yaml:2: bad YAML: aliases (*n) are not allowed in content; write the value out" },
        { typeof(AssetTestConfig), "Names: " + new string('[', 65) + new string(']', 65) + "\n",
            "Resources/Bad.yaml:1: bad YAML: nested deeper than 64 levels" },
        { typeof(AssetTestConfig), "Effects: [{ Power: 1 }]\n",
            "Resources/Bad.yaml:1: field 'Effects[0]': Effect is abstract: name the class with type:" },
        { typeof(AssetTestConfig), "Effects: [{ type: AssetTestPlain }]\n",
            "Resources/Bad.yaml:1: field 'Effects[0]': unknown Effect type 'AssetTestPlain'" },
        { typeof(AssetTestConfig), "Wait: soon\n",
            "Resources/Bad.yaml:1: field 'Wait': expected a duration like 90s or 2m, got 'soon'" },
        { typeof(AssetTestConfig), "Tint: red\n",
            "Resources/Bad.yaml:1: field 'Tint': expected a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)]), got 'red'" },
        { typeof(AssetTestConfig), "- 1\n",
            "Resources/Bad.yaml:1: expected a mapping at the top of the file, got a list of 1" },
        { typeof(Sprite), "shapes:\n  - { kind: Polygon, points: [[0, 0], [1, x], [2, 0], [0, 0]] }\n  - kind: Line\n    points:\n      - [0, 0]\n      - [1, 2, 3]\n",
            "Resources/Bad.yaml:2: field 'shapes[0].points[1]': expected [x, y], got a list of 2\n"
            + "Resources/Bad.yaml:6: field 'shapes[1].points[1]': expected [x, y], got a list of 3" },
        { typeof(Sprite), "image: Sprites/none.png\n",
            "Resources/Bad.yaml:1: field 'image': no image file 'Sprites/none.png' under the assets folder" },
    };

    /// <summary>
    /// Several rows sit just past a limit: 300 does not fit a byte, which ends at 255; 1e39 is
    /// beyond a float, which ends near 3.4e38; and 65 brackets go deeper than the 64 levels
    /// allowed. Range messages give the .NET name of the type, Byte or Single, and not the C#
    /// keyword.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Bad_data_gives_its_exact_message(Type kind, string yaml, string message)
    {
        // The file name matters to the rows as well: every message about this file starts with its
        // path, and the row whose child has "template: Bad" closes the loop Bad -> Bad only
        // because the file is called that.
        _assets.With("Resources/Bad.yaml", yaml);
        // The overload that takes a Type is used because the type is known only at run time.
        // Assert.Throws accepts exactly ContentException, so another exception that escapes the
        // loader fails the row.
        var e = Assert.Throws<ContentException>(() => _assets.Database.Load("Bad", kind));
        // Comparing the whole text also catches a problem reported twice or one too many. Where a
        // file has two faults, as in the Sprite row with bad points, they are joined by a single
        // newline with none at the end.
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// The three faults differ in kind. A missing {ref: ...} target can be known only once the
    /// names of the file's objects are, while a bad layer or type can be judged where it stands.
    /// Expecting the reference first checks that the message goes by line and not by the order in
    /// which problems are found.
    /// </summary>
    [Fact]
    public void Every_problem_of_a_file_is_in_one_message_in_line_order()
    {
        _assets.With("Resources/Bad.yaml", """
            components:
              - { type: AssetTestBlock, ExitPoint: {ref: Gone} }
            children:
              - { name: A, layer: -1 }
              - { name: B, components: [{ type: Nope }] }
            """);
        var e = Assert.Throws<ContentException>(() => _assets.Database.Load<SceneObject>("Bad"));
        // B's unknown type is expected although A before it is already bad, so the load must go on
        // past a fault and throw once at the end.
        Assert.Equal(
            "Resources/Bad.yaml:2: object 'Bad', field 'ExitPoint': no object 'Gone' in this file\n"
            + "Resources/Bad.yaml:4: object 'Bad/A', field 'layer': expected a layer 0..31, got -1\n"
            + "Resources/Bad.yaml:5: object 'Bad/B': unknown component type 'Nope'",
            e.Message);
    }
}
