/*
 * Marks which reply a request awaits; TWConnectionController checks it before parsing.
 */
namespace Tarnwick.Connect;

public enum ExpectedFeedback
{
    Connect = 0,
}
