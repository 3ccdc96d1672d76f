using BenchmarkDotNet.Attributes;
using Brintel.Engine;
using Brintel.Engine.Storage;
using Brintel.Game;
using Brintel.Game.Services;
using Brintel.Recording;

namespace Brintel.Bench;

/// <summary>
/// A frame of the main scene while the session is recorded, as the window runs it: the recorder told of the
/// frame before and after. With no input the recorder only counts the frame; a frame with a whole click on the
/// coin names the object and queues the script's lines for the writer's own thread.
/// </summary>
[MemoryDiagnoser]
public class RecordedFrame
{
    private readonly string script = Path.Combine(Path.GetTempPath(), "brintel-bench-" + Guid.NewGuid().ToString("N") + ".scenario");
    private GameRuntime runtime = null!;
    private SessionRecorder recorder = null!;
    private GameObject coin = null!;

    [GlobalSetup]
    public void Setup()
    {
        var prefs = new MemoryPreferenceStore();
        var game = BrintelGame.Description(new GameSettings());
        recorder = SessionRecorder.Start(script, () => [], new AppSettings(), game.Replay);
        runtime = new HeadlessHost(prefs).Runtime;
        recorder.Attach(runtime);
        runtime.Start(game);
        for (int i = 0; i < 240; i++) Idle();
        coin = runtime.ActiveScene!.AllObjects().First(o => o.Name == "coin");
    }

    [Benchmark(Baseline = true)]
    public void Unrecorded() => runtime.Frame(1f / 60f);

    [Benchmark]
    public void Idle()
    {
        recorder.BeginFrame(1f / 60f);
        runtime.Frame(1f / 60f);
        recorder.EndFrame();
    }

    [Benchmark]
    public void Click()
    {
        runtime.Input.PointerDown(coin);
        runtime.Input.PointerUp(coin);
        Idle();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        recorder.Dispose();
        File.Delete(script);
    }
}
