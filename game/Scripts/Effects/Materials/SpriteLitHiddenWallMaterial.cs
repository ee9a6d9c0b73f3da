/*
 * Fades a wall while the pilot is in its trigger and feeds the pilot's position to its shader.
 * Start sets up the material and asks to be called when the game is ready, to look up the pilot's
 * transform; Update copies that position into the material. Trigger events keep a count of the
 * pilot's colliders, Evaluate turns changes between none and some into blends, and Blend runs a
 * tween that writes Alpha.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>
/// A wall that hides a passage ("Custom/SpriteLitHiddenWall"): while at least one of the pilot's colliders is inside
/// its trigger it blends to <see cref="revealAlpha"/> over <see cref="BlendDuration"/> of real time, and back to 1 when
/// the last one leaves; every frame it tells the shader where the pilot is.
/// </summary>
public class SpriteLitHiddenWallMaterial : ShaderMaterialDriver
{
    public const string HiddenWallShader = "Custom/SpriteLitHiddenWall";
    public const string CharacterColliderTag = "CharacterCollider";

    static readonly int mainTexId = Shader.PropertyId("_MainTex");
    static readonly int playerVertexId = Shader.PropertyId("_PlayerVertex");
    static readonly int revealTexId = Shader.PropertyId("_RevealTex");
    static readonly int revealTexStId = Shader.PropertyId("_RevealTex_ST");
    static readonly int isSceneViewId = Shader.PropertyId("_IsSceneView");
    static readonly int alphaId = Shader.PropertyId("_Alpha");

    public Texture? _MainTex;
    public Vector4 _PlayerVertex = new(0f, 0f, 0f, 1f);
    public Texture? _RevealTex;
    public Vector4 _RevealTex_ST = new(1f, 1f, 0f, 0f);
    public float _IsSceneView;
    public Transform? playerTransform;
    public float BlendDuration = 0.3f;
    public float revealAlpha = 0.5f;
    /// <summary>
    /// Tagged colliders now inside, never below 0; wasTriggered holds whether there were any at the
    /// last Evaluate.
    /// </summary>
    public int triggerCount;
    public bool wasTriggered;

    Action? findPlayer;
    Action<float>? blendStep;
    float blendFrom, blendTo;

    protected override string ShaderName => HiddenWallShader;

    /// <summary>The wall's see-through amount as the material has it (1: solid).</summary>
    public float Alpha
    {
        get => material != null ? material.GetFloat(alphaId) : 1f;
        set => SetFloat(alphaId, value);
    }

    protected override void Start()
    {
        setupMaterial(true);
        findPlayer ??= () =>
        {
            // The callback can run after this wall has been destroyed, so it checks before
            // touching the component.
            if (!IsAlive) return;
            var character = MainController.Game.OrNull()?.PlayerCharacter;
            if (character != null) playerTransform = character.Transform;
        };
        GameControllerBase.RunOnGameReady(findPlayer);
    }

    /// <summary>
    /// The alpha is not among these, so the wall starts with the value the material itself has.
    /// </summary>
    protected override void WriteProperties()
    {
        if (_MainTex != null) SetTexture(mainTexId, _MainTex);
        SetVector(playerVertexId, _PlayerVertex);
        if (_RevealTex != null) SetTexture(revealTexId, _RevealTex);
        SetVector(revealTexStId, _RevealTex_ST);
        SetFloat(isSceneViewId, _IsSceneView);
    }

    protected override void Update()
    {
        // Until the pilot is found, the shader keeps the position written from the field.
        if (playerTransform == null) return;
        var p = playerTransform.Position;
        SetVector(playerVertexId, new Vector4(p.X, p.Y, p.Z, 0f));
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.GameObject.CompareTag(CharacterColliderTag)) return;
        triggerCount++;
        Evaluate();
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (!other.GameObject.CompareTag(CharacterColliderTag)) return;
        // Clamped because an exit without a counted enter would leave -1, and the next enter would
        // then only reach 0 and reveal nothing.
        triggerCount = Math.Max(0, triggerCount - 1);
        Evaluate();
    }

    /// <summary>
    /// Blends only on the first enter and the last exit. With two colliders the count goes 1, 2, 1,
    /// 0: the first step starts the reveal, the middle two do nothing, and the last brings the wall
    /// back.
    /// </summary>
    void Evaluate()
    {
        if (triggerCount > 0 && !wasTriggered) Blend(revealAlpha);
        else if (triggerCount == 0 && wasTriggered) Blend(1f);
        wasTriggered = triggerCount > 0;
    }

    void Blend(float target)
    {
        if (!GameObject.ActiveInHierarchy) return;
        // Starting from the present alpha keeps a reversal from jumping: leaving halfway through a
        // reveal from 1 to 0.5 starts at 0.75 and takes the full BlendDuration back to 1.
        blendFrom = Alpha;
        blendTo = target;
        // A tween still running shares blendFrom and blendTo, so it would write alpha alongside
        // the new one if it were not stopped.
        StopAllRoutines();
        // Made once and reused: it reads the end points from the fields at each step, so it serves
        // both directions.
        blendStep ??= t => Alpha = blendFrom + GameMath.Clamp01(t) * (blendTo - blendFrom);
        CoroutineTween.CoroutineLinear(this, BlendDuration, blendStep, unscaled: true);
    }
}
