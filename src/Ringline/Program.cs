using Ringline.Hosting;

// Before anything allocates natively: see NativeMemoryTuning.
NativeMemoryTuning.Apply();
return RinglineProgram.Run(args, Console.Out, Console.Error, Environment.GetEnvironmentVariable);
