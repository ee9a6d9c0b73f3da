using System.Collections;
using Engine;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>
/// Now and then shows another picture: every <see cref="IntervalMin"/> to <see cref="IntervalMax"/> seconds of game
/// time a random sprite of <see cref="Sprites"/> other than the one shown, unless the game is paused.
/// </summary>
public class SpriteAlternator : Behaviour
{
    public float IntervalMin = 1f;
    public float IntervalMax = 4f;
    public SpriteRenderer? Sprite;
    public List<Sprite> Sprites = new();
    Sprite? currentSprite;

    protected override void Start()
    {
        currentSprite = Sprite != null ? Sprite.Sprite : null;
        StartRoutine(alternate());
    }

    // The sprite shown swaps places with the one picked, so the list never holds the sprite on screen.
    IEnumerator alternate()
    {
        while (true)
        {
            yield return new WaitSeconds(Rng.Range(IntervalMin, IntervalMax), unscaled: false);
            if (GameControllerBase.Paused || Sprites.Count == 0 || Sprite == null) continue;
            int index = Rng.Range(0, Sprites.Count);
            var picked = Sprites[index];
            Sprite.Sprite = picked;
            if (currentSprite != null) Sprites[index] = currentSprite;
            else Sprites.RemoveAt(index);
            currentSprite = picked;
        }
    }
}
