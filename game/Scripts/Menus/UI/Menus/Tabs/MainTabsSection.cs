namespace Vell;

/// <summary>The section a caller asks the main menu to open on.</summary>
public enum MainTabsSection
{
    Campaign = 0,
    Workbench = 1,
    Shop = 2,
}
