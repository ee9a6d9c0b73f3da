namespace Vell;

/// <summary>The comparison of a generic objective's value with its target.</summary>
public static class Condition
{
    public enum Operator
    {
        Equals = 0,
        Greater = 1,
        GreaterEquals = 2,
        Less = 3,
        LessEquals = 4,
        IsSet = 5,
    }
}
