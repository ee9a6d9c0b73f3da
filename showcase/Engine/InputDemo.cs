using System.Numerics;
using Engine;
using Engine.InputSystem;
using Engine.Rendering;

namespace Showcase;

/// <summary>
/// The input demo: moves its object through the game's "Player" actions (turn and thrust from keys, sticks
/// and triggers; while the mouse button is held, towards the pointer), shows the player's control scheme,
/// and keeps a hash of its position on every frame, so a replayed recording can be checked for the same run.
/// </summary>
public sealed class InputDemo : Behaviour
{
    const float Speed = 6f;

    [Serialize("Player")] PlayerInput? player;
    [Serialize("SchemeLabel")] WorldText? schemeLabel;
    [Serialize("Bounds")] Vector2 bounds = new(8f, 4f);

    InputAction? turn, thrust, reverse, mouseFire, mousePosition;
    string? shownScheme;
    int shownPads = -1;
    ulong hash = 14695981039346656037;
    int frames;

    public PlayerInput? Player { get => player; set => player = value; }
    public WorldText? SchemeLabel { get => schemeLabel; set => schemeLabel = value; }

    /// <summary>FNV-1a over the position's bits on every frame so far.</summary>
    public ulong PositionHash => hash;
    public int Frames => frames;

    protected override void Start()
    {
        var actions = player == null ? null : player.Actions;
        if (actions is null)
        {
            EngineLog.Error("The input demo needs a player input with actions.", this);
            return;
        }
        turn = actions.FindAction("Player/Turn");
        thrust = actions.FindAction("Player/Thrust");
        reverse = actions.FindAction("Player/Reverse");
        mouseFire = actions.FindAction("Player/MouseFire");
        mousePosition = actions.FindAction("Player/MousePosition");
    }

    protected override void Update()
    {
        if (turn is null || thrust is null || reverse is null) return;
        var move = new Vector2(turn.ReadValue<Vector2>().X, thrust.ReadValue<float>() - reverse.ReadValue<float>());
        var p = Transform.Position;
        if (mouseFire is not null && mousePosition is not null && mouseFire.IsPressed() && Camera.Main is { } cam)
        {
            var screen = mousePosition.ReadValue<Vector2>();
            var target = cam.ScreenToWorldPoint(new Vector3(screen, 0));
            var toward = new Vector2(target.X - p.X, target.Y - p.Y);
            if (toward.LengthSquared() > 0.01f) move = Vector2.Normalize(toward);
        }
        if (move.LengthSquared() > 1) move = Vector2.Normalize(move);
        p.X = Math.Clamp(p.X + move.X * Speed * Time.DeltaTime, -bounds.X, bounds.X);
        p.Y = Math.Clamp(p.Y + move.Y * Speed * Time.DeltaTime, -bounds.Y, bounds.Y);
        Transform.Position = p;
        Hash(BitConverter.SingleToUInt32Bits(p.X));
        Hash(BitConverter.SingleToUInt32Bits(p.Y));
        frames++;
        ShowScheme();
    }

    void Hash(uint bits)
    {
        for (int i = 0; i < 4; i++)
        {
            hash ^= (bits >> (8 * i)) & 0xFF;
            hash *= 1099511628211;
        }
    }

    /// <summary>The label changes only when the scheme or the pad count does, so steady frames make no text.</summary>
    void ShowScheme()
    {
        if (schemeLabel == null || player == null) return;
        var scheme = player.CurrentControlScheme ?? "none";
        int pads = Input.Gamepads.Count;
        if (scheme == shownScheme && pads == shownPads) return;
        shownScheme = scheme;
        shownPads = pads;
        schemeLabel.Text = $"Scheme: {scheme}   Gamepads: {pads}";
    }

    protected override void OnApplicationQuit() =>
        EngineLog.Info($"InputDemo position hash {hash:x16} after {frames} frames, at {Transform.Position.X:0.###}, {Transform.Position.Y:0.###}.");
}
