using System.Runtime.CompilerServices;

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

    /// <summary>Sorts the members of <typeparamref name="T"/> now (once a process), not at the first lookup.</summary>
    public static void MakeAhead<T>() where T : struct, Enum => _ = Sorted<T>.Values;

    private static class Sorted<T> where T : struct, Enum
    {
        public static readonly T[] Values = Build();

        private static T[] Build()
        {
            var values = Enum.GetValues<T>();
            Array.Sort(values, static (a, b) => ValueOf(a).CompareTo(ValueOf(b)));
            return values;
        }

        // The member's value read as its own underlying type: converting through object boxed both sides
        // of every comparison (10 KB at the first quests' handlers, in a round's end).
        private static long ValueOf(T member) => Type.GetTypeCode(typeof(T)) switch
        {
            TypeCode.SByte => Unsafe.As<T, sbyte>(ref member),
            TypeCode.Byte => Unsafe.As<T, byte>(ref member),
            TypeCode.Int16 => Unsafe.As<T, short>(ref member),
            TypeCode.UInt16 => Unsafe.As<T, ushort>(ref member),
            TypeCode.Int32 => Unsafe.As<T, int>(ref member),
            TypeCode.UInt32 => Unsafe.As<T, uint>(ref member),
            TypeCode.Int64 => Unsafe.As<T, long>(ref member),
            _ => checked((long)Unsafe.As<T, ulong>(ref member)),
        };
    }
}
