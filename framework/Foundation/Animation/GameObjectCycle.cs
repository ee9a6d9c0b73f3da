using Engine;

namespace Tarnwick;

/// <summary>Shows one child object at a time: the last frame's goes off before the next one's comes on.</summary>
public class GameObjectCycle : AnimatedBase<GameObject>
{
    protected override void OnNextFrame(GameObject lastFrameObject, GameObject nextFrameObject)
    {
        if (lastFrameObject) lastFrameObject.SetActive(false);
        if (nextFrameObject) nextFrameObject.SetActive(true);
    }
}
