/*
 * Keeps a tab's selected flag and mirrors it in an animator: while enabled it forwards clicks on
 * the child button as its index, and enabling replays the flag through SetSelected.
 */
using Engine;
using Engine.Animation;
using Tarnwick;

namespace Vell;

/// <summary>One tab of a <see cref="Drawer"/>: a click on the button among its children reports its index.</summary>
public class DrawerHandle : Behaviour
{
    public const string kSelected = "selected";
    public const string kDefault = "default";
    const float FadeSeconds = 0.1f;

    public int Index;

    /// <summary>Called with <see cref="Index"/> when the handle is clicked.</summary>
    public event Action<int>? Selected;

    bool selected;
    Animator? animator;
    bool lookedUp;
    UIButton? button;
    /// <summary>
    /// Held in a field so that OnDisable removes the same delegate that OnEnable added.
    /// </summary>
    readonly Action<UIButton> onClick;

    public DrawerHandle() => onClick = _ => Selected?.Invoke(Index);

    public bool IsSelected => selected;

    public void SetSelected(bool selected)
    {
        // The flag is stored even while the handle is inactive; OnEnable calls this again with it,
        // so the animation catches up then.
        this.selected = selected;
        if (!IsActiveAndEnabled) return;
        if (!lookedUp)
        {
            animator = GetComponent<Animator>();
            lookedUp = true;
        }
        if (animator != null && animator.HasController) animator.CrossFadeSeconds(selected ? kSelected : kDefault, FadeSeconds);
    }

    protected override void OnEnable()
    {
        button = GetComponentInChildren<UIButton>(true);
        if (button != null) button.OnClick.AddListener(onClick);
        SetSelected(selected);
    }

    protected override void OnDisable()
    {
        if (button != null) button.OnClick.RemoveListener(onClick);
        button = null;
    }
}
