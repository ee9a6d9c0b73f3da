namespace Engine.Serialization;

/// <summary>
/// A component that checks the values read into it before its load hook. A problem is reported as a content
/// error at the component's fields: the path below them (e.g. "Rows[2]") and what is wrong.
/// </summary>
internal interface IReadCheck
{
    (string Path, string Detail)? CheckRead();
}
