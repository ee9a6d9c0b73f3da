/*
 * Sets and clears enum bits by reinterpreting the value's storage as an int; the argument is a
 * copy, so callers must use the returned value.
 */
using System.Runtime.CompilerServices;

namespace Tarnwick;

/// <summary>Flag arithmetic on enumerations over a 32-bit signed integer.</summary>
public static class BurstEnumExtensions
{
    public static T SetFlags<T>(this T instance, T flagsToSet) where T : struct, Enum
    {
        Check<T>();
        int value = Unsafe.As<T, int>(ref instance) | Unsafe.As<T, int>(ref flagsToSet);
        return Unsafe.As<int, T>(ref value);
    }

    public static T RemoveFlags<T>(this T instance, T flagsToSet) where T : struct, Enum
    {
        Check<T>();
        // Removing 5 from 7 gives 7 & ~5 = 2; flags that were not set change nothing.
        int value = Unsafe.As<T, int>(ref instance) & ~Unsafe.As<T, int>(ref flagsToSet);
        return Unsafe.As<int, T>(ref value);
    }

    /// <summary>
    /// Must run before the reinterpretation, which would read past the storage of a byte-sized
    /// enum; uint is refused too.
    /// </summary>
    static void Check<T>() where T : struct, Enum
    {
        var underlying = Enum.GetUnderlyingType(typeof(T));
        if (underlying != typeof(int)) throw new Exception("Unknown enum underlying value type " + underlying.FullName);
    }
}
