/*
 * Declares the components, data assets and nested values that the asset tests write in YAML.
 * Content keys are matched to the fields by name, and a field left out keeps its initial value.
 * Duration alone reads its own node. The tests' YAML and expected error messages quote these
 * names, so a rename here must be carried into them.
 */
using System.Globalization;
using System.Numerics;

namespace Korvane.Engine.Tests.Assets;

/// <summary>
/// The gap in the values lets a test tell a number from a position: content that says 5 means
/// Angry, which is second in the list.
/// </summary>
internal enum Mood { Calm, Angry = 5 }

[Flags]
internal enum Senses { None = 0, Sight = 1, Smell = 2 }

internal struct Money
{
    [Data] public int Amount;
    [Data] public Mood Currency;
}

/// <summary>Marks no field, so its public fields are its data.</summary>
internal sealed class Note
{
    public string Label = "";
    /// <summary>
    /// Not zero, so that a note written without Count shows that the initial value was kept.
    /// </summary>
    public int Count = 7;
    public Note? Next;
}

internal abstract class Effect
{
    [Data] public float Power;
}

internal sealed class Burn : Effect
{
    [Data] public float Seconds;
}

/// <summary>Written "90s" or "2m".</summary>
internal struct Duration : IContentReadable
{
    public double Seconds;

    /// <summary>
    /// Node.Text is null when the node is not plain text, and that is refused like a wrong ending.
    /// The text of the FormatException ends up in the load's message after the file, line and
    /// field.
    /// </summary>
    public void Read(ContentNode node)
    {
        var text = node.Text ?? throw new FormatException("expected a duration like 90s or 2m");
        // "2m" loses its last letter, parses as 2 and gives 120; "90s" gives 90; "soon" ends in
        // neither letter and throws.
        Seconds = text.EndsWith('m') ? 60 * Parse(text) : text.EndsWith('s') ? Parse(text) : throw new FormatException($"expected a duration like 90s or 2m, got '{text}'");

        static double Parse(string t) => double.Parse(t[..^1], CultureInfo.InvariantCulture);
    }
}

internal sealed class AssetTestBlock : Behaviour
{
    [Data] public Transform[] _entitySpawnPoints = [];
    [Data] public SceneObject? ExitPoint;
    [Data] public AssetTestMouth? Mouth;
    [Data] public SceneObject? Self;
    [Data] public SceneObject? Decoration;
    [Data] public Vector2 size;
}

internal sealed class AssetTestMouth : Behaviour
{
    [Data] public float Bite = 1;
    [Data] public Money Price;
    [Data] public Transform? Tip;
    [Data] public Fare? Fare;
}

/// <summary>A record copies share with their template.</summary>
[Unchanging]
internal sealed class Fare
{
    [Data] public int Amount;
    [Data] public Mood Currency;
}

internal sealed class AssetTestPlain : Component;

/// <summary>Every kind of value content can hold.</summary>
internal sealed class AssetTestConfig : Asset
{
    [Data] public bool Flag;
    [Data] public int Count;
    [Data] public long Big;
    [Data] public byte Small;
    [Data] public float Speed;
    [Data] public double Precise;
    [Data] public string Title = "";
    [Data] public Mood MoodByName;
    [Data] public Mood MoodByNumber;
    [Data] public Senses Senses;
    [Data] public Vector2 Offset;
    [Data] public Vector3 Place;
    [Data] public Vector4 Border;
    [Data] public Quaternion Turn;
    [Data] public Color Tint;
    [Data] public Color Shade;
    [Data] public int[] Steps = [];
    [Data] public List<string> Names = [];
    [Data] public Dictionary<string, int> Prices = [];
    [Data] public Dictionary<Mood, Money> Rewards = [];
    [Data] public Money Price;
    [Data] public Note Note = new();
    [Data] public List<Effect> Effects = [];
    [Data] public Duration Wait;
    [Data] public int? Maybe;
    [Data] public Sprite? Icon;
    [Data] public List<AssetTestBlock> Blocks = [];
    [Data] public SceneObject? Template;
}

internal sealed class AssetTestOther : Asset
{
    [Data] public int Value;
}
