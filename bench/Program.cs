using Bench;

var engine = LoopBenchmark.Engine();
var plain = LoopBenchmark.Plain();
Console.WriteLine("Loop: 1,000 behaviours moving 1,000 transforms, headless");
Console.WriteLine(engine);
Console.WriteLine(plain);
Console.WriteLine($"engine overhead: {engine.Mean / plain.Mean:F2}x the plain loop (mean), {engine.P99 / plain.P99:F2}x (p99)");
return 0;
