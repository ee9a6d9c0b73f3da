using System.Collections;

namespace Tarnwick;

/// <summary>The shape of every curve builder, so a curve can be handed to <see cref="CoroutineTween.PingPong"/> or a delayed tween.</summary>
public delegate IEnumerator TweenEnumeratorFunction(float duration, Action<float> callback, Action? finished = null, bool unscaled = true,
    IEnumerator? finishedCoroutine = null, float offset = 0f);
