// Benchmarks of the game's speed: see README "Benchmarks".
if (args.Contains("world")) { Tallgrass.Bench.WorldBench.Run(); return 0; }
Console.WriteLine("Tallgrass bench: nothing measured yet");
return 0;
