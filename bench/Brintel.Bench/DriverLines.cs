using BenchmarkDotNet.Attributes;
using Brintel.Driver;
using Brintel.Game;

namespace Brintel.Bench;

/// <summary>
/// What a scenario line costs in the driver: a script of many copies of one line, run whole (start-up
/// included; the empty script gives that share). A line that names a target resolves it in the scene.
/// </summary>
[MemoryDiagnoser]
public class DriverLines
{
    private const int Lines = 200;

    [Params("", "frame 2", "tap coin", "label balance")]
    public string Line { get; set; } = "";

    private string script = "";
    private readonly AppSettings settings = AppSettings.Parse(["--headless", "--script", "-", "--site", "http://127.0.0.1:9", "--search", "http://127.0.0.1:9"], _ => null);

    [GlobalSetup]
    public void Setup()
    {
        var lines = new List<string> { "frame 300" }; // past the loading cover, so the coin takes taps
        if (Line.Length > 0) lines.AddRange(Enumerable.Repeat(Line, Lines));
        script = string.Join('\n', lines) + "\n";
        if (Script() != ScenarioDriver.Ok) throw new InvalidOperationException($"the script of '{Line}' lines fails");
    }

    [Benchmark]
    public int Script()
    {
        BrintelGame.ResetProcessState();
        return ScenarioDriver.Run(settings, new StringReader(script), TextWriter.Null, TextWriter.Null);
    }
}
