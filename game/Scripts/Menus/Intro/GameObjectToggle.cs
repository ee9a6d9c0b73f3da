/*
 * Cycles through a list of objects: each step hides the current one, shows its successor and
 * schedules itself again, so one call from Start keeps it going.
 */
using Engine;
using Tarnwick;

namespace Vell;

/// <summary>Shows its objects one after another, each for <see cref="toggleDuration"/> seconds of real time.</summary>
public class GameObjectToggle : Behaviour
{
    public GameObject[] gameObjects = [];
    public float toggleDuration = 1f;
    public int currentIndex;

    readonly Action advance;

    public GameObjectToggle() => advance = next;

    protected override void Start()
    {
        // Starting at the last index makes the first step wrap to 0: with 3 objects, (2 + 1) % 3 =
        // 0.
        currentIndex = gameObjects.Length - 1;
        next();
    }

    public void next()
    {
        if (gameObjects.Length == 0) return;
        gameObjects[currentIndex].OrNull()?.SetActive(false);
        currentIndex = (currentIndex + 1) % gameObjects.Length;
        gameObjects[currentIndex].OrNull()?.SetActive(true);
        CoroutineTween.CoroutineDelayedExecute(this, toggleDuration, advance);
    }
}
