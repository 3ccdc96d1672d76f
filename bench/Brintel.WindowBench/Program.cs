using Brintel.Bench.Window;

try
{
    return WindowBench.Run(args);
}
catch (InvalidOperationException e)
{
    // A display that does not come up, a program that shows no frame, a missing tool: said, not thrown.
    Console.Error.WriteLine("Brintel.WindowBench: " + e.Message);
    return 1;
}
