using System.Numerics;
using Engine;
using Engine.Rendering.Lights;
using Tarnwick;

namespace Vell;

/// <summary>
/// A torch-like light: every frame its intensity is the mean of the last <see cref="_smoothing"/> random draws in
/// [<see cref="_minIntensity"/>, <see cref="_maxIntensity"/>] times the blend factor, and it drifts a little around
/// its place in steps of 0.1.
/// </summary>
public class FlickeringLight : Behaviour
{
    public float _minIntensity;
    public float _maxIntensity = 1f;
    public int _smoothing = 5;
    public float _randomMovement = 0.01f;
    public float movementPerStep = 0.01f;
    public Light2D? light;
    Vector3 originalLocalPosition;
    Queue<float>? _smoothQueue;
    float _lastSum;
    Vector2 movement;
    float blendFactor = 1f;

    public float BlendFactor => blendFactor;

    protected override void Start()
    {
        originalLocalPosition = Transform.LocalPosition;
        _smoothQueue = new Queue<float>(Math.Max(1, _smoothing));
    }

    protected override void Update()
    {
        if (_smoothQueue == null) return;
        while (_smoothQueue.Count >= _smoothing && _smoothQueue.Count > 0) _lastSum -= _smoothQueue.Dequeue();
        float r = Rng.Range(_minIntensity, _maxIntensity);
        _smoothQueue.Enqueue(r);
        _lastSum += r;
        SetIntensity(_lastSum / _smoothQueue.Count);
    }

    public void SetIntensity(float intensity)
    {
        if (light != null) light.Intensity = blendFactor * intensity;
        movement += Rng.InsideUnitCircle * movementPerStep;
        movement = Vector2.Clamp(movement, new Vector2(-_randomMovement), new Vector2(_randomMovement));
        movement = new Vector2(MathF.Round(movement.X * 10f, MidpointRounding.ToEven) / 10f, MathF.Round(movement.Y * 10f, MidpointRounding.ToEven) / 10f);
        Transform.LocalPosition = originalLocalPosition + new Vector3(movement.X, movement.Y, 0f);
    }

    public void Reset()
    {
        _smoothQueue?.Clear();
        _lastSum = 0f;
    }

    /// <summary>Fades the light in (0 to 1) or out (1 to 0) over the duration on unscaled time.</summary>
    public void Blend(bool blendIn, float duration)
    {
        StopAllRoutines();
        CoroutineTween.CoroutineLinear(this, duration, t => blendFactor = blendIn ? t : 1f - t);
    }
}
