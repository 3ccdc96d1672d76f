using System.Numerics;
using Brintel.Driver;
using Brintel.Engine;

namespace Brintel.Tests.Driver;

/// <summary>A behaviour with a field of every kind the driver prints or sets.</summary>
public sealed class Gauge : Behaviour
{
    public float speed = 1.1f;
    public double total = 0.0001;
    public int count;
    public bool ready = true;
    public string title = "naïve \"dial\"\n";
    public string? nothing;
    public readonly int fixedValue = 3;
    public GameObject? target;
    public GameObject? doomed;
    public GameObject?[] slots = [];
    public Label? caption;
    public Button? go;
    public InputField? field;
    public Sound? beep;
    public int frames;
    public string tappedWith = "";

    /// <summary>A process-wide total, as the game keeps some.</summary>
    public static int Taps;

    protected override void Start()
    {
        if (doomed != null) Destroy(doomed);
    }

    protected override void Update() => frames++;

    protected override void OnTap()
    {
        tappedWith = field?.Text ?? "";
        count++;
        Taps++;
        Prefs.SetInt("taps", Prefs.GetInt("taps") + 1);
        beep!.Play();
        Log($"tap {count}");
    }

    public void Visit() => OpenUrl("https://example.org/ünï?q=1&r=2");
}

/// <summary>Writes a preference without saving it, then asks to quit.</summary>
public sealed class Quitter : Behaviour
{
    protected override void OnTap()
    {
        Prefs.SetFloat("bye", 2.5f);
        Quit();
    }
}

/// <summary>
/// The driver tests' own scene: a gauge, a label, an input field whose edits rewrite the label and another, a button,
/// a sound, a hidden object, two objects of the same name, and an object that quits on tap.
/// </summary>
internal static class DriverTestScene
{
    public const string Name = "Test";

    public static GameDescription Game => new()
    {
        Install = (runtime, _) => runtime.RegisterScene(Name, Build),
        FirstScene = Name,
        Screen = new ReferenceScreen(540f, 960f, 10f),
        ResetProcessState = () => Gauge.Taps = 0,
        Assemblies = [typeof(Gauge).Assembly],
    };

    private static void Build(Scene scene)
    {
        var hud = scene.Add(new GameObject("hud"));
        var caption = Child(hud, "caption").AddComponent<Label>();
        caption.Text = "ready";
        var fieldObj = Child(hud, "name");
        var field = fieldObj.AddComponent<InputField>();
        field.OnEdit(() => caption.Text = "hello " + field.Text);
        Child(hud, "note").AddComponent<InputField>();
        var go = Child(hud, "go").AddComponent<Button>();

        var beep = scene.Add(new GameObject("beep")).AddComponent<Sound>();
        beep.Clip = "beep";

        var hidden = scene.Add(new GameObject("hidden"));
        hidden.AddComponent<Label>().Text = "secret";
        hidden.SetActive(false);

        var left = scene.Add(new GameObject("left"));
        Child(left, "dup");
        var right = scene.Add(new GameObject("right"));
        Child(right, "dup");

        var doomed = scene.Add(new GameObject("doomed"));

        var gaugeObj = scene.Add(new GameObject("gauge") { LocalScale = new Vector3(2f, 0.5f, 1f) });
        var gauge = gaugeObj.AddComponent<Gauge>();
        gauge.target = hidden;
        gauge.doomed = doomed;
        gauge.slots = [gaugeObj, null, doomed];
        gauge.caption = caption;
        gauge.go = go;
        gauge.field = field;
        gauge.beep = beep;
        go.Bind(gauge.Visit);

        scene.Add(new GameObject("exit")).AddComponent<Quitter>();
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        parent.AddChild(child);
        return child;
    }
}

/// <summary>One run of the driver in this process: its exit code and what it wrote.</summary>
internal sealed record DriverRun(int Code, string Output, string Error)
{
    public string[] OutputLines => Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    public static DriverRun Of(string script, string? dataDir = null, GameDescription? game = null) =>
        Of(new StringReader(script), dataDir, game);

    /// <summary>A run of the script file at <paramref name="path"/>, as <c>--script</c> names one.</summary>
    public static DriverRun OfFile(string path)
    {
        using var script = new StreamReader(path);
        return Of(script, path: path);
    }

    /// <param name="path">The script's path as <c>--script</c> gives it ("-": standard input).</param>
    public static DriverRun Of(TextReader script, string? dataDir = null, GameDescription? game = null, string? scene = null, string path = "-")
    {
        var output = new StringWriter { NewLine = "\n" };
        var error = new StringWriter { NewLine = "\n" };
        var settings = new AppSettings { Headless = true, Script = path, DataDir = dataDir, Scene = scene };
        int code = ScenarioDriver.Run(settings, script, output, error, game ?? DriverTestScene.Game);
        return new DriverRun(code, output.ToString(), error.ToString());
    }

    public override string ToString() => $"exit {Code}\n--- output\n{Output}--- error\n{Error}";
}

/// <summary>A script read line by line, with checks the test runs between lines (the driver reads lazily).</summary>
internal sealed class SteppedScript(params object[] steps) : TextReader
{
    private int next;

    public override string? ReadLine()
    {
        while (next < steps.Length)
        {
            switch (steps[next++])
            {
                case string line: return line;
                case Action check: check(); break;
            }
        }
        return null;
    }
}

/// <summary>A folder of its own for one test, removed afterwards.</summary>
internal sealed class ScratchFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "brintel-driver-test-" + Guid.NewGuid().ToString("N"));

    public ScratchFolder() => Directory.CreateDirectory(Path);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Tests that run the game's or the test scene's static values share this collection, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DriverProcessState
{
    public const string Name = "Driver process state";
}
