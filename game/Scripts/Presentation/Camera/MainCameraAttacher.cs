/*
 * Parents particle fields and noise to a camera and refits them when the view changes. Start
 * attaches to alternativeCamara at once, or queues attachToFollowCamera until the game is ready.
 * Either way Attach places the objects, subscribes Resize to the main camera's metrics and runs it
 * once. OnDestroy undoes whichever of the queued callback and the subscription is still held.
 */
using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>
/// Puts full-screen particle fields and the noise fog on the stage camera (or another camera) and keeps them the
/// size of its view: a field keeps its particle density, so its particle count follows the visible area.
/// </summary>
public class MainCameraAttacher : Behaviour
{
    public ParticleFieldSetting[] settings = [];
    public CameraNoise? noise;
    public bool noiseLocalPosition;
    public float noiseZ;
    public Camera? alternativeCamara;
    public bool moveLightSpritesBack;
    public string lightShaftName = "";

    PixelPerfectCameraSize? metrics;
    bool pending;

    public IEnumerable<ParticleSystem> ParticleFields
    {
        get
        {
            foreach (var setting in settings)
                if (setting.ParticleField != null) yield return setting.ParticleField;
        }
    }

    public CameraNoise? Noise => noise;
    public ParticleFieldSetting[] Settings => settings;

    protected override void Start()
    {
        if (moveLightSpritesBack && !string.IsNullOrEmpty(lightShaftName))
        {
            foreach (var child in Transform)
            {
                if (!child.GameObject.Name.StartsWith(lightShaftName, StringComparison.Ordinal)) continue;
                var p = child.Position;
                // Only the depth changes; x and y stay where the scene put them.
                child.Position = new Vector3(p.X, p.Y, 2f);
                var sprite = child.GetComponent<SpriteRenderer>();
                if (sprite == null) continue;
                sprite.SortingLayerName = "Character";
                sprite.SortingOrder = 10;
            }
        }
        if (alternativeCamara != null)
        {
            Attach(alternativeCamara.Transform);
            return;
        }
        pending = true;
        GameControllerBase.RunOnGameReady(attachToFollowCamera);
    }

    void attachToFollowCamera()
    {
        pending = false;
        if (!IsAlive) return;
        var game = MainController.Game;
        var follow = game != null ? game.CharacterFollowCamera : null;
        if (follow != null) Attach(follow.Transform);
    }

    /// <summary>Attaches to <paramref name="cameraTransform"/> at once, instead of to the stage camera when the game is ready.</summary>
    public void Attach(Transform cameraTransform)
    {
        // A direct call before the game is ready must win; the queued callback would otherwise
        // move everything to the stage camera later.
        cancelPending();
        float cameraZ = cameraTransform.Position.Z;
        foreach (var setting in settings)
        {
            if (setting.ParticleField == null) continue;
            // Without LocalPosition, Z is a world depth: Z 5 under a camera at -10 becomes local
            // 15.
            place(setting.ParticleField.Transform, cameraTransform, setting.LocalPosition ? setting.Z : setting.Z - cameraZ);
        }
        if (noise != null) place(noise.Transform, cameraTransform, noiseLocalPosition ? noiseZ : noiseZ - cameraZ);
        // Size changes arrive through the listener below, not through a frame update, so nothing
        // here needs the component enabled.
        Enabled = false;

        var main = PixelPerfectCameraSize.MainCameraInstance;
        // Comparing first keeps a repeated Attach from adding the listener twice. The metrics are
        // the main camera's even when another camera is the parent.
        if (metrics != main)
        {
            if (metrics != null) metrics.OnSizeChanged.RemoveListener(Resize);
            metrics = main;
            if (metrics != null) metrics.OnSizeChanged.AddListener(Resize);
        }
        Resize();
    }

    static void place(Transform t, Transform parent, float z)
    {
        // The parent is set first because LocalPosition is measured from it.
        t.SetParent(parent, true);
        t.LocalPosition = new Vector3(0f, 0f, z);
    }

    /// <summary>Sizes every field and the noise to the camera's view, keeping each field's particle density.</summary>
    public void Resize()
    {
        var view = PixelPerfectCameraSize.SizeExact;
        float area = PixelPerfectCameraSize.SquareUnits;
        foreach (var setting in settings)
        {
            var field = setting.ParticleField;
            if (field == null) continue;
            var box = field.Shape.BoxSize;
            float fieldArea = box.X * box.Y;
            // 100 particles in a 10 by 10 box become 200 for a view of 200 square units. A box
            // without area has no density, so its count stays. The old box must be read before it
            // is overwritten below, as the next resize scales from the stored count and box.
            if (fieldArea > 0f)
                field.Main.MaxParticles = (int)MathF.Round(field.Main.MaxParticles / fieldArea * area, MidpointRounding.ToEven);
            field.Shape.BoxSize = new Vector3(view.X, view.Y, box.Z);
        }
        if (noise != null) noise.Resize();
    }

    void cancelPending()
    {
        if (!pending) return;
        pending = false;
        GameControllerBase.OnGameReady.Remove(attachToFollowCamera);
    }

    protected override void OnDestroy()
    {
        // A callback or listener left behind would call into this object after its destruction.
        cancelPending();
        if (metrics != null) metrics.OnSizeChanged.RemoveListener(Resize);
        metrics = null;
    }
}
