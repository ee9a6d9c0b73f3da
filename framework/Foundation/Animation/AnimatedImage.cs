using Engine.Rendering;

namespace Tarnwick;

/// <summary>Cycles sprite frames on an interface image.</summary>
public class AnimatedImage : AnimatedBase<Sprite>
{
    public Image? image;
    public Action<int>? ImageSwitched;

    protected override void OnNextFrame(Sprite lastFrameObject, Sprite nextFrameObject)
    {
        if (image) image!.Sprite = nextFrameObject;
    }
}
