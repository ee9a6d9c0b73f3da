using System.Numerics;
using Engine;

namespace Vell.Tests;

/// <summary>
/// A pilot built in code over the game's hub: a dynamic body of mass 1 without drag (gravity off unless asked),
/// a circle collider, the jetpack, the armour and the character, stepped by the harness. The jetpack's drag
/// biases are 0 so the body keeps the drag the test gives it.
/// </summary>
public sealed class PilotRig : IDisposable
{
    public readonly VellHost Host;
    public readonly Character Pilot;
    public readonly Rigidbody2D Body;
    public readonly JetPack Jet;
    public readonly Armor Armour;

    public PilotRig(bool hard = true, float gravityScale = 0f, float maxFuel = 10f, Action<JetPackStats>? stats = null)
    {
        Host = new VellHost();
        var go = new GameObject("Pilot") { Tag = Tags.Character };
        Body = go.AddComponent<Rigidbody2D>();
        Body.Mass = 1f;
        Body.GravityScale = gravityScale;
        Body.LinearDamping = 0f;
        Body.AngularDamping = 0f;
        go.AddComponent<CircleCollider2D>().Radius = 0.4f;
        Jet = go.AddComponent<JetPack>();
        Jet.BaseStats.DragFactorBias = 0f;
        Jet.BaseStats.AngularDragFactorBias = 0f;
        Jet.BaseStats.MaxFuel = maxFuel;
        stats?.Invoke(Jet.BaseStats);
        Armour = go.AddComponent<Armor>();
        Pilot = go.AddComponent<Character>();
        Pilot.Rigidbody = Body;
        Pilot.CurrentJetPack = Jet;
        Pilot.CurrentArmor = Armour;
        new GameObject("GameController").AddComponent<GameController>();
        Host.Step();
        Pilot.SetInputType(hard);
    }

    public GameController? Game => MainController.Game;

    /// <summary>An input handler for the pilot on the in-game map, and an orthographic main camera at z −10.</summary>
    public InputHandler AddInputHandler()
    {
        var lens = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        lens.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = lens.AddComponent<Engine.Rendering.Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        var handler = new GameObject("Input").AddComponent<InputHandler>();
        handler.Character = Pilot;
        Tarnwick.Controls.InputController.Instance!.SwitchToActionMap(Tarnwick.Controls.ActionMap.InGame);
        Host.Step();
        return handler;
    }

    /// <summary>Frames as long as one physics step, so each frame runs exactly one.</summary>
    public void Steps(int steps = 1) => Host.Game.Step(steps, Time.FixedDeltaTime);

    /// <summary>Hands the record to the pilot as the input handler does, then runs one physics step.</summary>
    public void Fly(CharacterInputData input, int steps = 1)
    {
        for (int i = 0; i < steps; i++)
        {
            Pilot.HandleInput(input);
            Steps();
        }
    }

    public static CharacterInputData Input(float thrust = 0f, float steering = 0f, float reverse = 0f) =>
        new() { Thrust = thrust, steering = steering, ThrustReverse = reverse };

    public void Lean(float degreesClockwise)
    {
        Body.Rotation = -degreesClockwise;
        Pilot.Transform.LocalEulerAngles = new Vector3(0f, 0f, -degreesClockwise);
    }

    public void UnlockBoost() => Host.Record.Unlocks |= StageUnlock.Boost;

    public void Dispose() => Host.Dispose();
}
