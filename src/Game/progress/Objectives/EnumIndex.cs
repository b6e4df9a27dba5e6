namespace Korvane.Objectives;

/// <summary>
/// Objective parameters name an enumeration member by its place among all members sorted by value,
/// not by the value itself, so a flag's bit can change without touching the authored quests.
/// </summary>
public static class EnumIndex
{
    public static bool TryGet<T>(int index, out T value) where T : struct, Enum
    {
        var values = Sorted<T>.Values;
        if (index < 0 || index >= values.Length)
        {
            value = default;
            return false;
        }
        value = values[index];
        return true;
    }

    private static class Sorted<T> where T : struct, Enum
    {
        public static readonly T[] Values = Build();

        private static T[] Build()
        {
            var values = Enum.GetValues<T>();
            Array.Sort(values, static (a, b) => Convert.ToInt64(a, System.Globalization.CultureInfo.InvariantCulture)
                .CompareTo(Convert.ToInt64(b, System.Globalization.CultureInfo.InvariantCulture)));
            return values;
        }
    }
}
