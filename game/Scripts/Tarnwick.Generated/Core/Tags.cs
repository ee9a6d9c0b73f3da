/*
 * Holds the scene tags as compile-time constants, with one array that lists them all in the same
 * order. Code compares a constant with the tag text an object carries, so a changed string no
 * longer matches objects that still have the old text. A new tag needs its constant, its entry in
 * the array and its entry in the project's tag list.
 */
namespace Vell;

/// <summary>Every scene tag the game uses, each equal to its name; the project's tag list holds the same names in this order.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string Respawn = "Respawn";
    public const string Finish = "Finish";
    public const string EditorOnly = "EditorOnly";
    public const string MainCamera = "MainCamera";
    public const string Player = "Player";
    public const string GameController = "GameController";
    public const string Character = "Character";
    public const string UIController = "UIController";
    public const string InGameUI = "InGameUI";
    public const string CameraEntry = "CameraEntry";
    public const string CameraExit = "CameraExit";
    public const string Selection = "Selection";
    public const string LightSource = "LightSource";
    public const string Explosive = "Explosive";
    public const string NexAssetsRanking2HeaderText = "NexAssetsRanking2HeaderText";
    public const string NexAssetsRanking2ParamText = "NexAssetsRanking2ParamText";
    public const string NexAssetsRankingParamText = "NexAssetsRankingParamText";
    public const string NexAssetsRankingHeaderText = "NexAssetsRankingHeaderText";
    public const string MaskedNormals = "MaskedNormals";
    public const string MaskingWalls = "MaskingWalls";
    public const string MaskedNoNormals = "MaskedNoNormals";
    public const string StencilWalls = "StencilWalls";
    public const string PlayerTrigger = "PlayerTrigger";
    public const string Color = "Color";
    public const string Outline = "Outline";
    public const string CharacterCollider = "CharacterCollider";
    public const string RopeHook = "RopeHook";
    public const string Breakable = "Breakable";
    public const string LockColor = "LockColor";
    public const string SpawnsContainer = "SpawnsContainer";
    /// <summary>
    /// TutorialDimmer repeats this text as a literal in the default of its ignoreTags, so a change
    /// here alone would not change which graphics stay undimmed.
    /// </summary>
    public const string DoNotDim = "DoNotDim";
    public const string TabWorkbench = "TabWorkbench";
    public const string Ignore = "Ignore";
    public const string TabShop = "TabShop";

    /// <summary>
    /// Filled by hand: a constant added above is missing here until it is listed too, at the same
    /// position. Readonly fixes the reference but not the elements, and callers share the one
    /// array, so treat it as read-only.
    /// </summary>
    public static readonly string[] All =
    [
        Untagged,
        Respawn,
        Finish,
        EditorOnly,
        MainCamera,
        Player,
        GameController,
        Character,
        UIController,
        InGameUI,
        CameraEntry,
        CameraExit,
        Selection,
        LightSource,
        Explosive,
        NexAssetsRanking2HeaderText,
        NexAssetsRanking2ParamText,
        NexAssetsRankingParamText,
        NexAssetsRankingHeaderText,
        MaskedNormals,
        MaskingWalls,
        MaskedNoNormals,
        StencilWalls,
        PlayerTrigger,
        Color,
        Outline,
        CharacterCollider,
        RopeHook,
        Breakable,
        LockColor,
        SpawnsContainer,
        DoNotDim,
        TabWorkbench,
        Ignore,
        TabShop,
    ];
}
