namespace Engine.Animation;

/// <summary>Normal: scaled frame time after the routines; UnscaledTime: the same point, unscaled time;
/// AnimatePhysics: each fixed step, after FixedUpdate and before the physics step.</summary>
public enum AnimatorUpdateMode { Normal, UnscaledTime, AnimatePhysics }
