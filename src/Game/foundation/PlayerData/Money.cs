using Korvane.Engine;

/// <summary>An amount of one resource: prices, costs and rewards. Never changed once made.</summary>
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
    public static string ToString(int value, ResourceType resourceType) =>
        string.Concat(value.ToString(System.Globalization.CultureInfo.InvariantCulture), GetTextIcon(resourceType));

    /// <summary>The inline icon tag that the interface's labels replace by the resource's icon.</summary>
    public static string GetTextIcon(ResourceType resourceType) => $"<sprite name=\"{resourceType}\">";
}
