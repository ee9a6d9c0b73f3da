using Engine;

namespace Vell;

/// <summary>Blinks an object: active while visible.</summary>
public class FlickerGameObject : Flicker
{
    public GameObject? FlickerObject;

    protected override void OnFlicker(bool visible)
    {
        if (FlickerObject != null) FlickerObject.SetActive(visible);
    }
}
