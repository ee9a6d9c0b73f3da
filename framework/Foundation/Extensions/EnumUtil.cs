namespace Tarnwick;

/// <summary>Values, set flags and stepping of enumerations over a 32-bit integer.</summary>
public static class EnumUtil
{
    /// <summary>Every declared value, sorted as unsigned numbers; a value declared under two names appears twice.</summary>
    public static T[] GetValues<T>() where T : struct, Enum
    {
        Check<T>();
        return Enum.GetValues<T>();
    }

    /// <summary>The single-bit values set in the value, lowest bit first (bit 31 included).</summary>
    public static List<T> GetFlags<T>(T instance) where T : struct, Enum
    {
        uint bits = ToBits(instance);
        var flags = new List<T>();
        for (int bit = 0; bit < 32; bit++)
            if ((bits & (1u << bit)) != 0) flags.Add(FromBits<T>(1u << bit));
        return flags;
    }

    /// <summary>(value + 1) modulo the number of declared values: assumes the values are 0 … n−1.</summary>
    public static T Next<T>(T instance) where T : struct, Enum
    {
        int count = GetValues<T>().Length;
        long next = ((long)(int)ToBits(instance) + 1) % count;
        return FromBits<T>((uint)next);
    }

    static void Check<T>() where T : struct, Enum
    {
        var underlying = Enum.GetUnderlyingType(typeof(T));
        if (underlying != typeof(int) && underlying != typeof(uint))
            throw new InvalidCastException($"{typeof(T).FullName} is not an enumeration over a 32-bit integer.");
    }

    static uint ToBits<T>(T value) where T : struct, Enum
    {
        Check<T>();
        return System.Runtime.CompilerServices.Unsafe.As<T, uint>(ref value);
    }

    static T FromBits<T>(uint bits) where T : struct, Enum => System.Runtime.CompilerServices.Unsafe.As<uint, T>(ref bits);
}
