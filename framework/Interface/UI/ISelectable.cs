namespace Tarnwick;

/// <summary>Something that is not a toolkit selectable but takes part in a button's explicit navigation.</summary>
public interface ISelectable
{
    void Select();

    bool isActiveAndEnabled { get; }

    bool IsInteractable();
}
