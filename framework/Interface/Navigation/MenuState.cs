/*
 * Names the stages of visibility that a navigation screen records.
 */
namespace Tarnwick.Navigation;

public enum MenuState
{
    Hidden = 0,
    Hiding = 1,
    Showing = 2,
    Shown = 3,
}
