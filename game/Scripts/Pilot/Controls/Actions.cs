/*
 * Gives interface actions one shared spelling, so callers need no string literals.
 */
namespace Vell;

/// <summary>Names of interface actions.</summary>
public static class Actions
{
    public const string Submit = "Submit";
    public const string Continue = "Continue";
    public const string Skip = "Skip";
    public const string Credits = "Credits";
}
