namespace Tarnwick;

/// <summary>Keeps a layout's padding tween in scene data; it arms legs but changes nothing.</summary>
public class TweenRectPadding : TweenBase;
