/// <summary>The tween components' easing equations, by scene-data number.</summary>
public enum EaseTypes
{
    EaseOutQuad = 0,
    EaseInQuad = 1,
    EaseInOutQuad = 2,
    EaseOutBounce = 3,
    EaseInBounce = 4,
    EaseInOutBounce = 5,
    EaseOutBack = 6,
    EaseInBack = 7,
    EaseInOutBack = 8,
    EaseOutElastic = 9,
    EaseInElastic = 10,
    EaseLinear = 11,
}
