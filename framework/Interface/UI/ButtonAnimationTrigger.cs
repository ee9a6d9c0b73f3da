/*
 * Turns the events of a button into animator states. Start subscribes one handler per event, and
 * each handler hands a state name to play, which decides whether the animator gets it. The
 * subscriptions last until OnDestroy, not just while the component is enabled. OnEnable covers the
 * case of a button that is already selected.
 */
using Engine;
using Engine.Animation;
using Engine.UI.Events;

namespace Tarnwick;

/// <summary>
/// Plays an animator state for each event of the framework button on the same object: selection, deselection,
/// press, release and click, and "Inactive" when the button stops being interactable. With
/// <see cref="checkInteractable"/> a non-interactable button plays nothing (it still raises selection events).
/// </summary>
public class ButtonAnimationTrigger : Behaviour
{
    public bool checkInteractable;
    [Serialize] UIButton? _button;
    public string downAnimation = "Down";
    public string upAnimation = "Up";
    public string selectAnimation = "Select";
    public string normalAnimation = "Normal";
    public string deselectAnimation = "Deselect";
    public string inactiveAnimation = "Inactive";
    [Serialize] Animator? _animator;

    /// <summary>
    /// Uses the assigned button, or looks on the same object and keeps what it finds; animator
    /// below works the same way.
    /// </summary>
    UIButton? button => _button != null ? _button : _button = GetComponent<UIButton>();

    Animator? animator => _animator != null ? _animator : _animator = GetComponent<Animator>();

    protected override void Start()
    {
        // A missing button is reported here by name, since without one there would be nothing to
        // listen to.
        var target = button ?? throw new InvalidOperationException($"{nameof(ButtonAnimationTrigger)} on {GameObject.Name} needs a {nameof(UIButton)} on the same object.");
        target.OnSelected.AddListener(onSelect);
        target.OnDeselected.AddListener(onDeselect);
        target.OnClick.AddListener(onSubmit);
        target.OnDown.AddListener(onDown);
        target.OnUp.AddListener(onUp);
        target.OnInteractableChanged.AddListener(onInteractableChanged);
    }

    protected override void OnEnable()
    {
        // Enabling raises no selection event by itself, so a button that already holds the
        // selection gets its state played here.
        var events = EventSystem.Current;
        if (events != null && events.CurrentSelected == GameObject && button != null) onSelect(button);
    }

    protected override void OnDestroy()
    {
        // Reads the field, not the property, so that teardown starts no new component lookup.
        if (_button == null) return;
        _button.OnSelected.RemoveListener(onSelect);
        _button.OnDeselected.RemoveListener(onDeselect);
        _button.OnClick.RemoveListener(onSubmit);
        _button.OnDown.RemoveListener(onDown);
        _button.OnUp.RemoveListener(onUp);
        _button.OnInteractableChanged.RemoveListener(onInteractableChanged);
    }

    void onSelect(UIButton sender) => play(selectAnimation);

    void onDeselect(UIButton sender) => play(deselectAnimation);

    void onSubmit(UIButton sender) => play(downAnimation);

    void onDown(UIButton sender) => play(downAnimation);

    void onUp(UIButton sender) => play(upAnimation);

    void onInteractableChanged(UIButton sender)
    {
        // Only the change to non-interactable is handled; becoming interactable again plays
        // nothing here.
        if (!sender.Interactable) play(inactiveAnimation);
    }

    void play(string state)
    {
        // Read at the moment of each event, so switching checkInteractable at run time takes
        // effect at once.
        if (checkInteractable && button != null && !button.Interactable) return;
        if (animator != null) animator.Play(state);
    }
}
