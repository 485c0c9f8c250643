// Benchmarks of the game's speed: see README "Benchmarks".
var which = args.Length > 0 ? args[0] : "all";
if (which is "all" or "animation") Tallgrass.Bench.AnimationBench.Run();
if (which is "all" or "world") Tallgrass.Bench.WorldBench.Run();
return 0;
