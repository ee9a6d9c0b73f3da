using Engine;

namespace Vell;

/// <summary>The screens' sequences nobody awaits: a failure ends the sequence and is logged, an engine stop ends it quietly.</summary>
public static class ScreenTask
{
    public static async Task Logged(Task step)
    {
        try
        {
            await step;
        }
        catch (OperationCanceledException)
        {
            // The engine stopped while a step waited on it.
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
    }
}
