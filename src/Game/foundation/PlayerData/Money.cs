using Korvane.Engine;

/// <summary>An amount of one resource: prices, costs and rewards. Never changed once made.</summary>
[Unchanging]
public class Money
{
    [Data] private ResourceType _resourceType;
    [Data] private int _value;

    public Money(int value, ResourceType resourceType)
    {
        _value = value;
        _resourceType = resourceType;
    }

    // For the content binder, which fills the fields.
    private Money()
    {
    }

    public ResourceType ResourceType => _resourceType;

    public static implicit operator int(Money money) => money._value;

    public static Money operator *(Money money, int multiplier) => new(unchecked(money._value * multiplier), money._resourceType);

    public static Money operator *(int multiplier, Money money) => money * multiplier;

    public override string ToString() => ToString(_value, _resourceType);

    // Shown to the player in every language alike: never the device's regional digits or minus sign.
    public static string ToString(int value, ResourceType resourceType) => ToString(value, "", resourceType);

    /// <summary>The amount, <paramref name="unit"/> and the icon tag, made as one text (balances change at every reset).</summary>
    public static string ToString(int value, string unit, ResourceType resourceType)
    {
        Span<char> text = stackalloc char[LengthOf(unit, resourceType)];
        return new string(Write(text, value, unit, resourceType));
    }

    /// <summary>Shows the amount as <see cref="ToString(int, string, ResourceType)"/> reads, written into the label (no text is made).</summary>
    public static void Show(Label label, int value, ResourceType resourceType, string unit = "")
    {
        var length = LengthOf(unit, resourceType);
        if (length > ShownOnStack)
        {
            label.Text = ToString(value, unit, resourceType);
            return;
        }
        Span<char> text = stackalloc char[ShownOnStack];
        label.SetText(Write(text, value, unit, resourceType));
    }

    private const int ShownOnStack = 64;

    // Room for any int, the unit and the icon.
    private static int LengthOf(string unit, ResourceType resourceType) => 11 + unit.Length + GetTextIcon(resourceType).Length;

    private static ReadOnlySpan<char> Write(Span<char> text, int value, string unit, ResourceType resourceType)
    {
        value.TryFormat(text, out var length, provider: System.Globalization.CultureInfo.InvariantCulture);
        unit.CopyTo(text[length..]);
        length += unit.Length;
        var icon = GetTextIcon(resourceType);
        icon.CopyTo(text[length..]);
        return text[..(length + icon.Length)];
    }

    // Made once a type: prices and balances are shown many times a round.
    private static readonly string[] Icons = MakeIcons();

    private static string[] MakeIcons()
    {
        var icons = new string[(int)Enum.GetValues<ResourceType>().Max() + 1];
        for (var i = 0; i < icons.Length; i++)
            icons[i] = Icon((ResourceType)i);
        return icons;
    }

    private static string Icon(ResourceType resourceType) => $"<sprite name=\"{resourceType}\">";

    /// <summary>The inline icon tag that the interface's labels replace by the resource's icon.</summary>
    public static string GetTextIcon(ResourceType resourceType) =>
        (uint)resourceType < (uint)Icons.Length ? Icons[(int)resourceType] : Icon(resourceType);
}
