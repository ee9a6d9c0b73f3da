/*
 * Names the section a caller asks the main menu to open.
 */
namespace Vell;

public enum MainTabsSection
{
    Campaign = 0,
    Workbench = 1,
}
