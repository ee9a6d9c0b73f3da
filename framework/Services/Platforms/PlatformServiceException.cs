namespace Tarnwick.Platforms;

/// <summary>Base of the failures of platform services.</summary>
public class PlatformServiceException : Exception
{
    public PlatformServiceException() { }

    public PlatformServiceException(string message) : base(message) { }

    public PlatformServiceException(string message, Exception innerException) : base(message, innerException) { }
}
