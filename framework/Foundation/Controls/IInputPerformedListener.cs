namespace Tarnwick.Controls;

/// <summary>An on-screen control that an interface action (such as "Submit") can press.</summary>
public interface IInputPerformedListener
{
    void Submit();

    bool IsInteractable { get; }
}
