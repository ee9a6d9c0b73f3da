/*
 * Shows the state of one stage on the map and keeps the look it shares with the other buttons.
 * ReflectProgress turns a stage's progress into lock, stars, links and badge, with indicatorFor
 * choosing the badge and SetCompleted showing the finished state. The shared look lives in static
 * fields: an enabled button with a body image creates the material if there is none.
 * SetMaterialProperties may be called before that, since the amounts are stored apart from the
 * material.
 */
using Engine;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>
/// One stage on a world's map: its label, star slots, lock and indicator badges, and the links to its neighbours.
/// Every button draws with one shared material whose "_EffectAmount" (grey) and "_BrightnessAmount" the menu
/// background sets for the world shown.
/// </summary>
public class StageButton : Behaviour
{
    public const string GrayScaleProperty = "_EffectAmount";
    public const string BrightnessProperty = "_BrightnessAmount";

    public StageInfo? StageInfo;
    public StageButton? PreviousStage;
    public StageButton? NextStage;
    public StageButton? HiddenStage;
    public StageButtonLink? PreviousStageLink;
    public StageButtonLink? NextStageLink;
    public StageButtonLink? HiddenStageLink;
    public UIButton? Button;
    public TextLabel? text;
    public Sprite? silverStarSprite;
    public Sprite? goldStarSprite;
    public Image[] stars = [];
    public Image? indicatorUpgrade;
    public Image? indicatorImportant;
    public Image? indicatorMystery;
    public Image? selectionImage;
    public Image? bodyImage;
    public Image? backgroundImage;
    public Image? lockImage;
    public Color colorEnabled = Color.White;
    public StarLock? starLock;
    public Transform? selection;
    public TweenAnchoredPosition? completedTween;

    static Material? material;
    static float grayScale;
    static float brightness;
    static bool materialUpdated;

    /// <summary>The one material of every button image; none until a button has been enabled.</summary>
    public static Material? SharedMaterial => material.OrNull();

    public static float GrayScale => grayScale;

    public static float Brightness => brightness;

    /// <summary>Sets both effect amounts for every button: now when the material exists, else on the next enabled button.</summary>
    public static void SetMaterialProperties(float grayScale, float brightness)
    {
        // The flag is cleared and the amounts stored before the material is looked for. Without a
        // material the flag stays false, which tells OnEnable to apply them; once applied, further
        // buttons skip that work.
        materialUpdated = false;
        StageButton.grayScale = grayScale;
        StageButton.brightness = brightness;
        if (SharedMaterial != null) applyMaterialProperties();
    }

    static void applyMaterialProperties()
    {
        materialUpdated = true;
        var shared = SharedMaterial;
        if (shared == null) return;
        if (shared.HasProperty(GrayScaleProperty)) shared.SetFloat(GrayScaleProperty, grayScale);
        if (shared.HasProperty(BrightnessProperty)) shared.SetFloat(BrightnessProperty, brightness);
    }

    protected override void OnEnable()
    {
        // A copy, so the amounts set later do not reach the material the body image came with.
        if (SharedMaterial == null && bodyImage != null) material = new Material(bodyImage.Material);
        if (!materialUpdated) applyMaterialProperties();
        var shared = SharedMaterial;
        if (shared == null) return;
        // Stars and selectionImage are not in this list, so they do not get the grey and
        // brightness amounts from here.
        foreach (var image in new[] { bodyImage, backgroundImage, lockImage, indicatorUpgrade, indicatorImportant, indicatorMystery })
            if (image != null) image.Material = shared;
    }

    /// <summary>Shows one stage's state: its star lock, whether it is open, its stars, links and indicator.</summary>
    public void ReflectProgress(List<string> collectedStoryCollectables, StageProgress stageProgress, bool enable, int missingStars)
    {
        if (starLock != null) starLock.Stars = missingStars;
        // The two conditions act separately: with 0 missing stars and enable false the lock is
        // hidden, yet the star slots are hidden too and the text keeps its colour. With 3 missing,
        // the lock is left as it is.
        bool open = missingStars == 0 && enable;
        if (missingStars == 0 && lockImage != null) lockImage.GameObject.SetActive(false);
        if (open && text != null) text.Color = colorEnabled;
        if (!open)
            foreach (var star in stars)
                if (star != null) star.GameObject.SetActive(false);
        if (HiddenStageLink != null) HiddenStageLink.Enabled = stageProgress.FoundHiddenStage;
        if (stageProgress.Completed)
        {
            var objectives = stageProgress.FulfilledObjectives;
            // Objectives and star slots pair up by index, and the shorter array ends the loop: 3
            // objectives on 2 slots leave the third unshown.
            for (int i = 0; i < objectives.Length && i < stars.Length; i++)
            {
                // A null entry is an objective without a win; its slot keeps the sprite it has.
                if (objectives[i] is not { } won || stars[i] == null) continue;
                stars[i].Sprite = won.HardMode ? goldStarSprite : silverStarSprite;
            }
            SetCompleted(false);
            if (open) IndicatorStyle = indicatorFor(collectedStoryCollectables);
        }
        else if (NextStageLink != null && NextStageLink.Enabled) NextStageLink.Enabled = false;
    }

    /// <summary>
    /// The order of the loops is the priority: with both an ordinary and a special collectible
    /// left, Upgrade wins, and Mystery shows only once the ordinary ones are collected. Important
    /// is never chosen here.
    /// </summary>
    StageIndicatorStyle indicatorFor(List<string> collected)
    {
        var stage = StageInfo;
        if (stage == null) return StageIndicatorStyle.None;
        foreach (var id in stage.Collectibles)
            if (!collected.Contains(id)) return StageIndicatorStyle.Upgrade;
        foreach (var id in stage.SpecialCollectibles)
            if (!collected.Contains(id)) return StageIndicatorStyle.Mystery;
        return StageIndicatorStyle.None;
    }

    public void SetCompleted(bool animated)
    {
        if (completedTween == null) return;
        if (animated) completedTween.Begin();
        else completedTween.SetEndPostition();
    }

    /// <summary>
    /// At most one badge is lit, since all three are compared with the same value; None puts them
    /// all out.
    /// </summary>
    public StageIndicatorStyle IndicatorStyle
    {
        set
        {
            if (indicatorUpgrade != null) indicatorUpgrade.GameObject.SetActive(value == StageIndicatorStyle.Upgrade);
            if (indicatorImportant != null) indicatorImportant.GameObject.SetActive(value == StageIndicatorStyle.Important);
            if (indicatorMystery != null) indicatorMystery.GameObject.SetActive(value == StageIndicatorStyle.Mystery);
        }
    }

    public string LevelText
    {
        set
        {
            if (text != null) text.Text = value;
        }
    }

    /// <summary>
    /// The flag has to be cleared along with the material, or OnEnable would not apply the amounts
    /// to the next one it creates.
    /// </summary>
    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics()
    {
        material = null;
        grayScale = 0f;
        brightness = 0f;
        materialUpdated = false;
    }
}
