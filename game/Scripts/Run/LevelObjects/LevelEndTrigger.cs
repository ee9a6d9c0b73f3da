using Engine;
using Tarnwick;

namespace Vell;

/// <summary>
/// Ends the stage when the pilot flies in: the first contact of a collider on the Character layer deactivates
/// <see cref="DeactivateOnTrigger"/> and calls the game controller's landing, once. After "DIED" it is gone.
/// </summary>
public class LevelEndTrigger : Behaviour, IEventListener
{
    [NonSerialized]
    public bool triggered;
    public List<GameObject> DeactivateOnTrigger = new();

    protected override void Start() => EventManager.AddListener(GameController.DiedEventKey, this);

    protected override void OnDestroy() => EventManager.RemoveListener(GameController.DiedEventKey, this);

    public void onEventReceived<T>(T sender, string key)
    {
        if (key == GameController.DiedEventKey && GameObject != null) GameObject.SetActive(false);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (triggered || !other.GameObject.IsInLayer(Layers.Character)) return;
        triggered = true;
        foreach (var target in DeactivateOnTrigger)
            if (target != null) target.SetActive(false);
        MainController.Game.OrNull()?.Landed();
    }
}
