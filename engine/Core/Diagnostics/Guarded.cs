namespace Engine;

/// <summary>
/// A call the frame goes on past: subsystems in the loop, render features, passes and overlays in the renderer.
/// An exception is logged, with the object it concerns, and the caller carries on with its next call. Callers pass
/// static lambdas, which the compiler keeps, so a steady frame allocates nothing here.
/// </summary>
internal static class Guarded
{
    public delegate void RefCall<T, TArg, TData>(T target, TArg arg, ref TData data);

    public static void Call<T>(T target, Action<T> call, object? context = null)
    {
        try
        {
            call(target);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, context);
        }
    }

    public static void Call<T, TArg>(T target, TArg arg, Action<T, TArg> call, object? context = null)
    {
        try
        {
            call(target, arg);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, context);
        }
    }

    public static void Call<T, TArg, TData>(T target, TArg arg, ref TData data, RefCall<T, TArg, TData> call, object? context = null)
    {
        try
        {
            call(target, arg, ref data);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, context);
        }
    }
}
