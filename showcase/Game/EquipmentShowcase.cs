using System.Numerics;
using Engine;
using Engine.Rendering;
using Vell;

namespace Showcase;

/// <summary>
/// Lays out every item of the equipment, one row each in the equipment's order: its id, its icon and large icon,
/// and its required parts, drawn full when collected and as their outline while missing.
/// </summary>
public class EquipmentShowcase : Behaviour
{
    public float RowHeight = 1.6f;
    public float Left = -7.5f;
    public float Top = 4f;

    protected override void Start()
    {
        var items = EquipmentManager.Instance.AllItems;
        for (int row = 0; row < items.Count; row++)
        {
            var item = items[row];
            float y = Top - row * RowHeight;
            Label(Transform, item.Id + " (" + item.ItemType + ", tier " + item.Tier + (item.Default ? ", default" : "") + ")", new Vector3(Left, y + 0.55f, 0));
            Picture("Icon", item.Icon, item.IconTint, new Vector3(Left + 0.4f, y, 0));
            Picture("Large", item.IconLarge, item.IconTint, new Vector3(Left + 1.8f, y - 0.2f, 0), 0.5f);
            var collected = item.GetCollectedParts();
            for (int p = 0; p < item.UnlockPartsRequired.Count; p++)
            {
                var part = item.UnlockPartsRequired[p];
                bool have = collected.Contains(part);
                Picture(part.Id.ToString(), have ? part.UnlockPartSprite : part.UnlockPartOutlineSprite, Color.White, new Vector3(Left + 3.4f + p * 1.1f, y, 0));
            }
        }
    }

    /// <summary>A light caption in the world, its lower left corner at <paramref name="position"/> below <paramref name="parent"/>.</summary>
    public static void Label(Transform parent, string text, Vector3 position, float characterSize = 0.1f)
    {
        var go = new GameObject("Label");
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        var label = go.AddComponent<WorldText>();
        label.Text = text;
        label.FontSize = 24;
        label.CharacterSize = characterSize;
        label.Anchor = TextAnchor.LowerLeft;
        label.Color = new Color(0.9f, 0.92f, 1f);
    }

    void Picture(string name, Sprite? sprite, Color tint, Vector3 position, float scale = 1f)
    {
        if (sprite == null) return;
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Color = tint;
    }
}
