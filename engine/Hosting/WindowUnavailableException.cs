namespace Engine.Hosting;

/// <summary>No window could be opened (no display, or the display refused it): logged as its one line.</summary>
public sealed class WindowUnavailableException : InvalidOperationException, IOneLineError
{
    public WindowUnavailableException(string message) : base(message)
    {
    }
}
