using System.Collections;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Rendering;
using Engine.Rendering.Lights;
using Tarnwick;

namespace Vell;

/// <summary>
/// The opening's fall, drawn by its own camera into a texture that a raw image lays over the intro: the lights'
/// colour and intensity and the fog's colour follow the camera's depth, and the fall animation's speed is passed on.
/// </summary>
public class FallingScene : Behaviour
{
    public Animator? animator;
    public CameraNoise? cameraNoise;
    public Camera? mainCamera;
    public Camera? camera;
    public RawImage? rawImage;
    public AnimationCurve lightIntensitiyGradient = AnimationCurve.Constant(0f, 1f, 1f);
    public float[] startIntensities = [];
    public Gradient lightGradient = new();
    public Light2D[] lights = [];
    public float fallDepth = 1f;
    public float fallAnimationSpeed = 1f;
    public float lastFallAnimationSpeed;
    public Animator? fallAnimator;
    public AudioSource? sounds;

    protected override void Start()
    {
        CameraSizeChanged();
        startIntensities = new float[lights.Length];
        for (int i = 0; i < lights.Length; i++) startIntensities[i] = lights[i] != null ? lights[i].Intensity : 0f;
    }

    public void PlaySound(AudioClip audioClip) => sounds.OrNull()?.PlayOneShot(audioClip);

    /// <summary>Starts the fall and ends when its animation has played through.</summary>
    public IEnumerator Run()
    {
        if (animator == null) yield break;
        animator.Enabled = true;
        yield return AnimatorHelper.WaitForStateToFinish(animator, "MainFalling", 0);
    }

    /// <summary>Fades the fall's picture in over the intro, on real time.</summary>
    public IEnumerator Blend(float duration)
    {
        float t = 0f;
        while (true)
        {
            float v = duration > 0f ? GameMath.Clamp01(t / duration) : 1f;
            if (rawImage != null) rawImage.Color = new Color(1f, 1f, 1f, v);
            if (v >= 1f) yield break;
            yield return null;
            t += Time.UnscaledDeltaTime;
        }
    }

    /// <summary>Matches the fall's camera to the intro's and gives it a texture of the game's pixel size when it has none of that size.</summary>
    public void CameraSizeChanged()
    {
        if (cameraNoise != null)
        {
            cameraNoise.Setup();
            cameraNoise.Blend(1f);
        }
        if (camera == null) return;
        if (mainCamera != null) camera.OrthographicSize = mainCamera.OrthographicSize;
        int w = Math.Max(1, PixelPerfectCameraSize.GamePixelWidth), h = Math.Max(1, PixelPerfectCameraSize.GamePixelHeight);
        var target = camera.TargetTexture;
        if (target != null && target.Width == w && target.Height == h) return;
        var texture = new RenderTexture(w, h, RenderTextureFormat.RGBA8);
        camera.TargetTexture = texture;
        if (rawImage != null) rawImage.Texture = texture;
    }

    protected override void Update()
    {
        if (camera != null && fallDepth > 0f)
        {
            float t = MathF.Abs(camera.Transform.LocalPosition.Y) / fallDepth;
            var colour = lightGradient.Evaluate(t);
            float factor = lightIntensitiyGradient.Evaluate(t);
            for (int i = 0; i < lights.Length && i < startIntensities.Length; i++)
            {
                var light = lights[i];
                if (light == null) continue;
                light.Color = colour;
                light.Intensity = factor * startIntensities[i];
            }
            if (cameraNoise != null) cameraNoise.Color = new Color(colour.R, colour.G, colour.B, 2f - factor);
        }
        if (fallAnimationSpeed != lastFallAnimationSpeed)
        {
            fallAnimator.OrNull()?.SetFloat("AnimationSpeed", fallAnimationSpeed);
            lastFallAnimationSpeed = fallAnimationSpeed;
        }
    }
}
