namespace Vell;

/// <summary>The comparison that judges objectives and the conditions of scene graphs.</summary>
public static class Condition
{
    public enum Operator
    {
        Equals = 0,
        Greater = 1,
        GreaterEquals = 2,
        Less = 3,
        LessEquals = 4,
        /// <summary>A presence test its caller makes before comparing; never true in <see cref="Compare{T}"/>.</summary>
        IsSet = 5,
    }

    /// <summary>The declared type of a compared setting.</summary>
    public enum Type
    {
        Bool = 0,
        Int = 1,
        Float = 2,
        String = 3,
    }

    /// <summary>Whether <paramref name="one"/> stands to <paramref name="other"/> as the operator says: false before true,
    /// numbers by value, texts in the culture's order.</summary>
    public static bool Compare<T>(T one, T other, Operator op) where T : IComparable<T>
    {
        int c = Comparer<T>.Default.Compare(one, other);
        return op switch
        {
            Operator.Equals => c == 0,
            Operator.Greater => c > 0,
            Operator.GreaterEquals => c >= 0,
            Operator.Less => c < 0,
            Operator.LessEquals => c <= 0,
            _ => false,
        };
    }
}
