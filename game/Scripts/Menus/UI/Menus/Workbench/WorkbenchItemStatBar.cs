namespace Vell;

/// <summary>A stat's level bar on the workbench.</summary>
public class WorkbenchItemStatBar : StatBar<WorkbenchItemStatIncrement>
{
    public WorkbenchItemStatIncrement? incrementPrefab;

    protected override WorkbenchItemStatIncrement? PipPrefab => incrementPrefab;
}
