// Benchmarks of the game's speed: see README "Benchmarks".
Console.WriteLine("Tallgrass bench: nothing measured yet");
return 0;
