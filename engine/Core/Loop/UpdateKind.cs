namespace Engine;

/// <summary>Which update method a <see cref="BehaviourList"/> calls.</summary>
internal enum UpdateKind { FixedUpdate, Update, LateUpdate, EarlyUpdate }
