namespace Engine.Serialization;

/// <summary>A loaded template: its inert root and the ids its file declared.</summary>
internal sealed class TemplateData(string address, GameObject root, IdScope scope)
{
    public string Address { get; } = address;
    public GameObject Root { get; } = root;
    public IdScope Scope { get; } = scope;
}
