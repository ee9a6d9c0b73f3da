using Bench;

// "--quick" runs the loop and sprite benchmarks briefly (the test suite checks that they still run).
if (args.Length > 0 && args[0] == "--quick")
{
    LoopBenchmark.Run(quick: true);
    SpriteBenchmark.Run(quick: true);
    return 0;
}
// "sprites" runs the sprite drawing benchmark, "animation" the animator one, "audio" the mixer, "particles" 10,000 particles, "tiles" a 256 x 64 tilemap, "physics" the 2D world, "input" the input phase, "ui" a 200-element menu, "tweens" the framework's tweens, "savekill [TRIALS]" kills while saving (100 unless given), "toolkit" the framework's caches and aim forecast, "stages" loading a story stage, "flight" frames of the pilot flying a stage, "boss NAME" frames of a boss fight (factory, totem, serpent, squid), "projectiles" 500 live projectiles of mixed kinds, "rope" the longest rope carrying a tank, "pathfinding" A* queries on a 64 x 64 grid, "endless" loading endless slices while flying, "soak [MINUTES [SEED]]" every stage flown at random for 30 game minutes each; "loop" or no argument runs the loop benchmark.
if (args.Length > 0 && args[0] == "loop")
{
    LoopBenchmark.Run(quick: false);
    return 0;
}
if (args.Length > 0 && args[0] == "sprites")
{
    SpriteBenchmark.Run(quick: false);
    return 0;
}
if (args.Length > 0 && args[0] == "animation")
{
    AnimationBenchmark.Run();
    return 0;
}
if (args.Length > 0 && args[0] == "audio")
{
    AudioBenchmark.Run();
    return 0;
}
if (args.Length > 0 && args[0] == "input")
{
    InputBenchmark.Run();
    return 0;
}
if (args.Length > 0 && args[0] == "ui")
{
    UIBenchmark.Run();
    return 0;
}
if (args.Length > 0 && args[0] == "particles")
{
    ParticleBenchmark.Run();
    return 0;
}
if (args.Length > 0 && args[0] == "physics")
{
    PhysicsBenchmark.Run();
    return 0;
}
if (args.Length > 0 && args[0] == "tweens")
{
    TweenBenchmark.Run();
    return 0;
}
if (args.Length > 0 && args[0] == "toolkit")
{
    ToolkitBenchmark.Run();
    return 0;
}
if (args.Length > 0 && args[0] == "stages")
{
    StageBenchmark.Run();
    return 0;
}
if (args.Length > 0 && args[0] == "flight")
{
    FlightBenchmark.Run();
    return 0;
}
if (args.Length > 0 && args[0] == "boss")
{
    // A boss fight replayed from its recording: "boss factory", ...
    if (args.Length > 1 && BossBenchmark.Run(args[1])) return 0;
    Console.Error.WriteLine($"Unknown boss '{(args.Length > 1 ? args[1] : "")}'. The bosses are: {BossBenchmark.Names}.");
    return 2;
}
if (args.Length > 0 && args[0] == "projectiles")
{
    ProjectileBenchmark.Run();
    return 0;
}
if (args.Length > 0 && args[0] == "endless")
{
    EndlessBenchmark.Run();
    return 0;
}
if (args.Length > 0 && args[0] == "rope")
{
    RopeBenchmark.Run();
    return 0;
}
if (args.Length > 0 && args[0] == "pathfinding")
{
    PathfindingBenchmark.Run();
    return 0;
}
if (args.Length > 0 && args[0] == "soak")
{
    // Every stage of the campaign flown by the random pilot: 30 game minutes each unless given, a fresh seed unless given.
    float minutes = args.Length > 1 && float.TryParse(args[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float m) && m > 0 ? m : 30f;
    int? seed = args.Length > 2 && int.TryParse(args[2], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int s) ? s : null;
    return SoakBenchmark.Run(minutes, seed);
}
if (args.Length > 0 && args[0] == "tiles")
{
    TilemapBenchmark.Run();
    return 0;
}
if (args.Length > 1 && args[0] == SaveKillTrials.ChildCommand) return SaveKillTrials.Child(args[1]);
if (args.Length > 0 && args[0] == "savekill")
{
    // The game killed at random moments while it saves: 100 trials unless a count is given.
    int trials = args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : 100;
    var result = SaveKillTrials.Run(trials, seed: 8);
    Console.WriteLine($"savekill: {result.Trials} kills ({result.KillsDuringSaving} while saving), {result.Faults.Count} torn or lost saves, {result.Elapsed.TotalSeconds:F1} s");
    foreach (var fault in result.Faults) Console.WriteLine("  " + fault);
    return result.Faults.Count == 0 ? 0 : 1;
}
if (args.Length > 0)
{
    Console.Error.WriteLine($"Unknown benchmark '{args[0]}'. Use no argument or 'loop' (the loop), '--quick', 'sprites', 'animation', 'audio', 'particles', 'tiles', 'physics', 'input', 'ui', 'tweens', 'savekill', 'toolkit', 'stages', 'flight', 'boss NAME', 'projectiles', 'rope', 'pathfinding', 'endless' or 'soak'.");
    return 2;
}

LoopBenchmark.Run(quick: false);
return 0;
