using Engine.UI.Events;

namespace Tarnwick;

/// <summary>A selectable that hands the selection on, one frame later, to the first active interactable control of its list.</summary>
public class SelectableForwarder : Selectable
{
    public List<Selectable?> forwardTo = new();

    public override void OnSelect(UIEvent e)
    {
        base.OnSelect(e);
        foreach (var target in forwardTo)
        {
            if (target == null || !target.GameObject.ActiveInHierarchy || !target.Interactable) continue;
            var chosen = target;
            CoroutineTween.CoroutineDelayedByFrameExecute(this, () =>
            {
                var events = EventSystem.Current;
                if (events != null && chosen != null) events.SetSelected(chosen.GameObject);
            });
            return;
        }
    }
}
