using Brintel.Bench.Window;

return WindowBench.Run(args);
