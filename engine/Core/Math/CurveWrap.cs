namespace Engine;

/// <summary>How an <see cref="AnimationCurve"/> continues before its first key and after its last.</summary>
public enum CurveWrap { Clamp, Loop, PingPong }
