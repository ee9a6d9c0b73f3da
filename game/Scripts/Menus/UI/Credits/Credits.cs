/*
 * Splits a text into styled lines, places them on a virtual drum and rolls them past until the end
 * position, then waits for a button release to leave. Start defers the layout until the game is
 * ready; Layout fills lines and positions, which are parallel by index, and sets endPosition. Run
 * then starts the roll and the input listening, Update feeds Move from currentSpeed, and a
 * coroutine eases that speed as the button is held or let go. Reaching endPosition sets
 * canContinue, which lets a release leave the credits.
 */
using System.Collections;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine;
using Engine.Rendering;
using Tarnwick;
using Tarnwick.Controls;

namespace Vell;

/// <summary>
/// The credits rolled over a drum: one text per line ("**" marks a title, "*" a subtitle), each coming up edge-on
/// from below, facing the viewer at the drum's middle and tipping away at the top, its alpha sin²θ. Holding
/// "Credits" speeds the roll up; after the end a release of "Credits" ends the stage.
/// </summary>
public partial class Credits : Behaviour
{
    public string credits = "";
    public float speed = 1f;
    public float speedFast = 4f;
    public float rotationYHeight = 8f;
    public WorldText? textMeshPrefab;
    public Color titleColor = new(1f, 0.82f, 0.3f, 1f);
    public float titleSize = 48f;
    public Color subTitleColor = new(0.6f, 0.85f, 1f, 1f);
    public float subTitleSize = 36f;
    public Color defaultColor = new(1f, 1f, 1f, 1f);
    public float defaultSize = 30f;
    public List<WorldText> lines = new();
    public List<float> positions = new();
    public UIFader? uiSpeedUp;
    public UIFader? uiContinue;
    public bool run;
    public float currentPosition;
    public float endPosition;
    public bool canContinue;
    public bool speedy;
    public float currentSpeed;

    /// <summary>
    /// Kept in fields so that adding and removing pass the same delegate instances; a fresh lambda
    /// at removal would not match the registered one.
    /// </summary>
    readonly Action setupAction;
    readonly Action<ActionContext> hold, release;
    Routine? speedChange;
    bool listening;

    public Credits()
    {
        setupAction = setup;
        hold = _ => Hold();
        release = _ => Release();
    }

    /// <summary>
    /// The two-character break is tried first, so a carriage return with a line feed splits once
    /// and adds no blank line.
    /// </summary>
    [GeneratedRegex("\r\n|\r|\n")]
    private static partial Regex LineBreaks();

    protected override void Start()
    {
        if (MainController.Progress?.CurrentProgress is { } progress) progress.VolatileData.InstantStartLevel = true;
        GameControllerBase.RunOnGameReady(setupAction);
    }

    void setup()
    {
        if (!this) return;
        Layout(PixelPerfectCameraSize.UnitsPerPixel);
    }

    /// <summary>Makes one line object per non-empty line, the lines spaced by their styles' heights, and lays them out once.</summary>
    public void Layout(float unitsPerPixel)
    {
        float u = unitsPerPixel;
        float h = rotationYHeight;
        var origin = Transform.Position;
        float b = -h / 2f;
        foreach (var raw in LineBreaks().Split(credits))
        {
            Color colour;
            float size;
            // Tested before the single star, which would match a title line as well.
            if (raw.StartsWith("**", StringComparison.Ordinal))
            {
                colour = titleColor;
                size = titleSize;
            }
            else if (raw.StartsWith('*'))
            {
                colour = subTitleColor;
                size = subTitleSize;
            }
            else
            {
                colour = defaultColor;
                size = defaultSize;
            }
            var text = raw.Trim('*');
            if (text.Length > 0 && textMeshPrefab != null)
            {
                var line = Instantiate(textMeshPrefab, new Vector3(origin.X, origin.Y - b, origin.Z), Quaternion.Identity, Transform);
                line.GameObject.SetActive(true);
                // A missing or empty translation falls back to the text as written.
                line.Text = Localization.Translate(text) is { Length: > 0 } translated ? translated : text;
                line.FontSize = size;
                // A line's height is FontSize × CharacterSize / 10 units: size pixels of the game's grid.
                line.CharacterSize = 10f * u;
                line.Color = colour;
                lines.Add(line);
                positions.Add(origin.Y - b);
            }
            // Runs for blank lines too, so they leave a gap of their style's height: at 0.01 units
            // per pixel a blank default line takes 30 × 0.01 = 0.3 units.
            b += size * u;
        }
        // Here b is the height of all lines less h / 2. With the origin at height 0, a last line
        // of height s ends at position h + s - 2, so it stops 2 - s short of the middle, still in
        // view.
        endPosition = b + h - 2f;
        // A zero step moves nothing on but gives each line its starting angle, height and alpha.
        Move(0f);
    }

    /// <summary>Rolls every line on by <paramref name="step"/>.</summary>
    public void Move(float step)
    {
        float h = rotationYHeight;
        for (int i = 0; i < lines.Count; i++)
        {
            float p = positions[i] + step;
            positions[i] = p;
            // With h = 8, position 4 gives θ = 0 (height -4, alpha 0), 8 gives π/2 (height 0,
            // alpha 1) and 12 gives π (height 4, alpha 0). The clamp keeps waiting lines unseen at
            // the bottom and finished ones unseen at the top.
            float theta = MathF.PI * GameMath.Clamp01((p - h / 2f) / h);
            var line = lines[i];
            if (line == null) continue;
            float sin = MathF.Sin(theta);
            line.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 90f * (1f - sin) * MathF.PI / 180f);
            line.Transform.LocalPosition = new Vector3(0f, -MathF.Cos(theta) * h / 2f, 0f);
            var c = line.Color;
            line.Color = new Color(c.R, c.G, c.B, sin * sin);
        }
    }

    /// <summary>Starts the roll.</summary>
    public void Run()
    {
        run = true;
        currentSpeed = speed;
        uiSpeedUp.OrNull()?.FadeStartCoroutine(true);
        var input = InputController.Instance;
        // The listening flag keeps a repeated call from registering the handlers twice.
        if (input != null && !listening)
        {
            input.AddListener(Actions.Credits, ActionMap.UI, ActionState.Started, hold);
            input.AddListener(Actions.Credits, ActionMap.UI, ActionState.Canceled, release);
            listening = true;
        }
    }

    protected override void Update()
    {
        if (!run) return;
        float step = currentSpeed * Time.DeltaTime;
        currentPosition += step;
        if (currentPosition >= endPosition)
        {
            run = false;
            uiSpeedUp.OrNull()?.FadeStartCoroutine(false);
            uiContinue.OrNull()?.FadeStartCoroutine(true);
            canContinue = true;
            Move(currentPosition - endPosition);
        }
        else Move(step);
    }

    public void Hold()
    {
        if (canContinue) return;
        speedy = true;
        changeSpeed(speedFast);
    }

    /// <summary>
    /// Ends a speed-up first, even when the roll finished during the hold; leaving then takes
    /// another press and release.
    /// </summary>
    public void Release()
    {
        if (speedy)
        {
            speedy = false;
            changeSpeed(speed);
        }
        else if (canContinue)
        {
            // Unhooked before leaving, so a further release cannot trigger the exit again.
            stopListening();
            var game = MainController.Game;
            if (game != null) game.CompleteCampaign();
            else MainController.Instance.OrNull()?.ShowMainMenu(MainTabsSection.Campaign);
        }
    }

    void changeSpeed(float target)
    {
        // Two easings at once would both write currentSpeed; the new one starts from the speed
        // reached so far, so there is no jump.
        if (speedChange != null) StopRoutine(speedChange);
        speedChange = StartRoutine(speedTo(target));
    }

    IEnumerator speedTo(float target)
    {
        float from = currentSpeed;
        const float duration = 0.3f;
        float t = 0f;
        while (true)
        {
            float x = GameMath.Clamp01(t / duration);
            // Cubic ease in and out: from 1 to 4, a quarter of the time gives v = 0.0625 and speed
            // 1.1875, half gives 2.5.
            float v = x < 0.5f ? 4f * x * x * x : 1f - MathF.Pow(-2f * x + 2f, 3f) / 2f;
            currentSpeed = from + (target - from) * v;
            if (x >= 1f) yield break;
            yield return null;
            t += Time.UnscaledDeltaTime;
        }
    }

    void stopListening()
    {
        if (!listening) return;
        listening = false;
        var input = InputController.Instance;
        if (input == null) return;
        input.RemoveListener(Actions.Credits, ActionMap.UI, ActionState.Started, hold);
        input.RemoveListener(Actions.Credits, ActionMap.UI, ActionState.Canceled, release);
    }

    protected override void OnDestroy()
    {
        stopListening();
        GameControllerBase.OnGameReady.Remove(setupAction);
    }
}
