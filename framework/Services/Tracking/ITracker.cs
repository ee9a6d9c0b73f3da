/*
 * Lets callers report a key with a text or whole-number value; TrackerGA implements it with empty
 * methods.
 */
namespace Tarnwick;

/// <summary>An analytics tracker.</summary>
public interface ITracker
{
    void RegisterWithService();

    void Track(string key, string val);

    void Track(string key, int intVal);
}
