using Ringline.Hosting;

return RinglineProgram.Run(args, Console.Out, Console.Error, Environment.GetEnvironmentVariable);
