using System.Numerics;
using Engine;
using Tarnwick;

namespace Vell;

/// <summary>
/// The noise fog over the whole view: a quad of the camera's size (<see cref="Resize"/>) whose two noises scroll on
/// their own and shift with the camera's travel (<see cref="parallaxFactor"/>). It starts invisible and fades in over
/// the last part of the stage-start zoom (after <see cref="fogBlendDelay"/> of it), out along the stage-end zoom, or
/// by <see cref="Blend"/>.
/// </summary>
public class CameraNoise : Behaviour
{
    public NoiseFogMaterial? material;
    public Vector2 parallaxFactor;
    /// <summary>Scroll speed of the first noise in texture units per second.</summary>
    public Vector2 noiseSpeed;
    public Vector2 noise2Speed;
    /// <summary>Share of a camera transition before the fog starts to show.</summary>
    public float fogBlendDelay = 0.6f;
    public Vector2 startPosition;
    public Vector4 startNoiseST;
    public Vector4 startNoiseST2;
    public Vector4 currentNoiseST;
    public Vector4 currentNoiseST2;
    /// <summary>Tiling per unit of local scale: first noise x, y, second noise x, y.</summary>
    public Vector4 startFactors;
    public Color startColor;
    public Color currentColor;
    public float fogBlendDuration;
    public float fogBlendRemap;
    public bool isSetup;

    readonly Action<float> transitioningIn;
    readonly Action<float> transitioningOut;
    readonly Action subscribeOnReady;
    OrthoTransition? subscribed;

    public CameraNoise()
    {
        transitioningIn = fogIn;
        transitioningOut = t => fogIn(1f - t);
        subscribeOnReady = subscribe;
    }

    /// <summary>The fog's colour in the material; set, it becomes the colour <see cref="Blend"/> fades.</summary>
    public Color Color
    {
        get => material != null ? material.Color : startColor;
        set
        {
            if (material != null) material.Color = value;
            startColor = value;
        }
    }

    /// <summary>Takes the start values from the material and hides the fog; only the first call does anything.</summary>
    public void Setup()
    {
        if (isSetup) return;
        var p = Transform.Position;
        startPosition = new Vector2(p.X, p.Y);
        if (material != null)
        {
            material.Setup();
            startNoiseST = material.MainNoise_ST;
            startNoiseST2 = material.Noise2ST;
            startColor = material.Color;
        }
        var scale = Transform.LocalScale;
        startFactors = new Vector4(startNoiseST.X / scale.X, startNoiseST.Y / scale.Y, startNoiseST2.X / scale.X, startNoiseST2.Y / scale.Y);
        currentColor = new Color(startColor.R, startColor.G, startColor.B, 0f);
        writeColor();
        fogBlendDuration = 1f - fogBlendDelay;
        fogBlendRemap = 1f / (1f - fogBlendDelay);
        isSetup = true;
    }

    protected override void Start()
    {
        // Set up by someone else first (a resize, the menu, the opening): they drive the fog themselves.
        if (isSetup) return;
        Setup();
        if (MainController.Progress?.CurrentProgress?.VolatileData.InstantStartLevel ?? false) Blend(1f);
        GameControllerBase.RunOnGameReady(subscribeOnReady);
    }

    void subscribe()
    {
        if (!IsAlive || subscribed != null) return;
        var game = MainController.Game;
        var follow = game != null ? game.CharacterFollowCamera : null;
        var transition = follow != null ? follow.OrthoTransition : null;
        if (transition == null) return;
        transition.TransitioningIn += transitioningIn;
        transition.TransitioningOut += transitioningOut;
        subscribed = transition;
    }

    protected override void OnDestroy()
    {
        GameControllerBase.OnGameReady.Remove(subscribeOnReady);
        if (subscribed != null)
        {
            subscribed.TransitioningIn -= transitioningIn;
            subscribed.TransitioningOut -= transitioningOut;
        }
        subscribed = null;
    }

    /// <summary>The fog at share <paramref name="t"/> of a camera transition: invisible until the delay, then up to full.</summary>
    void fogIn(float t)
    {
        currentColor.A = startColor.A * MathF.Max(0f, (t - fogBlendDelay) * fogBlendRemap);
        writeColor();
    }

    /// <summary>Shows the fog at <paramref name="blendValue"/> of its alpha (0 hidden, 1 as set up).</summary>
    public void Blend(float blendValue)
    {
        currentColor.A = startColor.A * blendValue;
        writeColor();
    }

    /// <summary>Scales the fog to the camera's view and its noises with it, so they keep their size on screen.</summary>
    public void Resize()
    {
        Setup();
        var size = PixelPerfectCameraSize.SizeExact;
        var scale = Transform.LocalScale;
        Transform.LocalScale = new Vector3(size.X, size.Y, scale.Z);
        currentNoiseST.X = size.X * startFactors.X;
        currentNoiseST.Y = size.Y * startFactors.Y;
        currentNoiseST2.X = size.X * startFactors.Z;
        currentNoiseST2.Y = size.Y * startFactors.W;
    }

    protected override void Update()
    {
        var p = Transform.Position;
        float dx = (p.X - startPosition.X) * parallaxFactor.X;
        float dy = (p.Y - startPosition.Y) * parallaxFactor.Y;
        float time = Time.GameTime;
        currentNoiseST.Z = noiseSpeed.X * time % 1f + dx + startNoiseST.Z;
        currentNoiseST.W = noiseSpeed.Y * time % 1f + dy + startNoiseST.W;
        currentNoiseST2.Z = noise2Speed.X * time % 1f + dx + startNoiseST2.Z;
        currentNoiseST2.W = noise2Speed.Y * time % 1f + dy + startNoiseST2.W;
        if (material == null) return;
        material.MainNoise_ST = currentNoiseST;
        material.Noise2ST = currentNoiseST2;
    }

    void writeColor()
    {
        if (material != null) material.Color = currentColor;
    }
}
