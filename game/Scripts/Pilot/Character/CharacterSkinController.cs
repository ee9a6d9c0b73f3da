/*
 * Keeps the body and jetpack models on the pilot in step with the equipment. Enabling and skin
 * changes go through SetSkin, which starts the jetpack load and then picks a body; armour changes
 * go through SetArmorBody, which gives way to a worn skin. Both end in switchBody, which replaces
 * the old body and plugs the new one into the character. The jetpack model arrives later, from a
 * routine spread over frames, so body and jetpack need not change in the same frame.
 */
using System.Collections;
using Engine;
using Engine.ContentSystem;
using Tarnwick;

namespace Vell;

/// <summary>
/// Swaps the pilot's body and jetpack look with the equipment: the equipped skin's body template, or with the skin
/// "skin_none" the armour's; the jetpack look is the content at "skin/" + the jetpack's id. Set once per enable
/// until it has been set, then on skin and armour changes.
/// </summary>
public class CharacterSkinController : Behaviour
{
    public const string JetpackSkinPrefix = "skin/";

    public Transform? jetpackSkinContainer;
    public string SkinNoneId = "skin_none";
    public CharacterSkin? CharacterSkin;
    CharacterBase? cachedCharacter;
    [NonSerialized] public string currentArmorId = "";
    /// <summary>
    /// Empty means no skin is worn, and that is what lets SetArmorBody act.
    /// </summary>
    [NonSerialized] public string currentSkinId = "";
    [NonSerialized] public bool skinSet;
    [NonSerialized] public GameObject? jetpackSkin;
    /// <summary>
    /// Kept so that OnDestroy removes the same delegate that Start added; it stays null when Start
    /// has not run, and then nothing is removed.
    /// </summary>
    EquipmentChangeDelegate? subscribed;

    CharacterBase? character
    {
        get
        {
            if (cachedCharacter == null) cachedCharacter = GetComponent<CharacterBase>();
            return cachedCharacter.OrNull();
        }
    }

    protected override void OnEnable()
    {
        if (!skinSet) SetSkin();
    }

    protected override void Start()
    {
        subscribed = onEquipmentChanged;
        EquipmentManager.Instance.EquipmentChanged += subscribed;
    }

    protected override void OnDestroy()
    {
        if (subscribed != null) EquipmentManager.Instance.EquipmentChanged -= subscribed;
    }

    void onEquipmentChanged(ItemType type, Item item)
    {
        if (type == ItemType.Armor) SetArmorBody();
        else if (type == ItemType.Skin) SetSkin();
    }

    public void SetSkin()
    {
        skinSet = true;
        // Started before the early return below, so the jetpack look loads even when no skin is
        // equipped.
        StartRoutine(loadJetpackSkin());
        var (skin, _) = EquipmentManager.Instance.GetEquippedItem<SkinItem>();
        if (skin == null) return;
        if (skin.Id == SkinNoneId)
        {
            // Must be cleared before SetArmorBody, which returns at once while a skin id is set.
            currentSkinId = "";
            SetArmorBody();
        }
        else
        {
            currentSkinId = skin.Id;
            switchBody(skin.CharacterSkin);
        }
    }

    /// <summary>The armour's body, only while no skin is worn.</summary>
    public void SetArmorBody()
    {
        if (!string.IsNullOrEmpty(currentSkinId)) return;
        var (armor, _) = EquipmentManager.Instance.GetEquippedItem<ArmorItem>();
        if (armor == null) return;
        currentArmorId = armor.Id;
        switchBody(armor.CharacterSkin);
    }

    void switchBody(ContentRef<GameObject> template)
    {
        // An empty reference keeps the present body instead of leaving the pilot without one.
        if (template.IsEmpty) return;
        var made = Instantiate(template.LoadNow());
        var old = CharacterSkin;
        if (old != null)
        {
            // The placement is read from the old body, so this has to come before that body is
            // destroyed.
            made.Transform.CopyTransformValuesFrom(old.Transform);
            old.Transform.SetParent(null, worldPositionStays: true);
            DestroyImmediate(old.GameObject);
        }
        else made.Transform.SetParent(Transform, worldPositionStays: false);
        // A body template must carry a CharacterSkin component, since the character gets its legs
        // and feet through it.
        var skin = made.GetComponent<CharacterSkin>() ?? throw new InvalidOperationException($"The body template '{template.Address}' has no Vell.CharacterSkin.");
        var pilot = character;
        if (pilot != null) skin.SetCharacter(pilot);
        CharacterSkin = skin;
    }

    /// <summary>
    /// Each early exit leaves the present jetpack look in place: no jetpack equipped, no content at
    /// the address, or a failed load. A jetpack with the id "abc" would be looked up at "skin/abc".
    /// </summary>
    IEnumerator loadJetpackSkin()
    {
        var (jetpack, _) = EquipmentManager.Instance.GetEquippedItem<JetpackItem>();
        if (jetpack == null) yield break;
        string address = JetpackSkinPrefix + jetpack.Id;
        if (!Content.Exists(address)) yield break;
        var load = Content.LoadAsync<GameObject>(address);
        while (!load.IsDone) yield return null;
        if (load.Error != null || load.Asset == null) yield break;
        var made = Instantiate(load.Asset);
        // The old look goes only once its successor exists, so the jetpack stays visible during
        // the load.
        if (jetpackSkin != null) DestroyImmediate(jetpackSkin);
        jetpackSkin = made;
        if (jetpackSkinContainer != null) made.Transform.SetParent(jetpackSkinContainer, worldPositionStays: false);
        var pilot = character;
        // Runs after the new model has its parent, so that the refresh comes when the model is
        // already in place.
        if (pilot is Character c && c.CharacterOrientation != null) c.CharacterOrientation.UpdateDirectionSprites();
        var jet = pilot != null ? pilot.Jetpack : null;
        if (jet != null) jet.Skin = made.GetComponent<JetpackSkin>();
    }
}
