namespace Tarnwick.Connect;

/// <summary>A failed request: the service's error, or −1 "Invalid server feedback!" for a reply that could not be read.</summary>
public class TWError
{
    public const string InvalidFeedbackMessage = "Invalid server feedback!";

    public int Code = -1;
    public string Message = InvalidFeedbackMessage;

    public TWError() { }

    public TWError(TWPackageError error)
    {
        Code = error.Code;
        Message = error.Message ?? "";
    }
}
