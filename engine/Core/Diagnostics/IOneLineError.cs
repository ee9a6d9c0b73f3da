namespace Engine;

/// <summary>An error whose message names the file and the place to mend: it is logged as that one line, without a stack trace.</summary>
internal interface IOneLineError
{
}
