using Brintel.Driver;
using Brintel.Engine;
using Brintel.Engine.Storage;
using Brintel.Recording;

namespace Brintel.Tests.Recording;

public class TargetNameTests
{
    /// <summary>
    /// Objects that share names in the ways a scene does: a name under two parents, one whole path twice (told
    /// apart only by what the objects carry), a shown object with a hidden namesake, names with spaces or a slash.
    /// </summary>
    private static Dictionary<string, GameObject> Scene(out Scene scene)
    {
        var runtime = new GameRuntime(new MemoryPreferenceStore());
        runtime.RegisterScene("t", _ => { });
        runtime.LoadScene("t");
        var live = runtime.ActiveScene!;
        scene = live;
        var all = new Dictionary<string, GameObject>();
        GameObject Add(string key, string name, GameObject? parent = null, bool shown = true)
        {
            var o = new GameObject(name);
            if (parent == null) live.Add(o);
            else parent.AddChild(o);
            o.SetActive(shown);
            all[key] = o;
            return o;
        }
        Add("A/x", "x", Add("A", "A"));
        Add("B/x", "x", Add("B", "B"));
        Add("C1/z", "z", Add("C1", "C")).AddComponent<Label>();
        Add("C2/z", "z", Add("C2", "C")).AddComponent<InputField>();
        Add("D/w", "w", Add("D", "D"));
        Add("E/w", "w", Add("E", "E", shown: false));
        Add("P", "Panel (1)");
        Add("S", "a/b");
        return all;
    }

    [Theory]
    [InlineData("A/x", false, "A/x")]
    [InlineData("C1/z", false, "C/z@Label")]
    [InlineData("C2/z", true, "C/z@InputField")]
    [InlineData("D/w", false, "w")]
    [InlineData("D/w", true, "D/w")]
    [InlineData("P", false, "\"Panel (1)\"")]
    [InlineData("S", false, null)]
    public void A_target_names_the_one_object_the_driver_finds(string key, bool everyObject, string? expected)
    {
        var objects = Scene(out var scene);
        var obj = objects[key];

        string? name = TargetNames.For(obj, everyObject);

        Assert.Equal(expected, name);
        if (name == null) return;
        string text = name.StartsWith('"') && Json.TryReadString(name, 0, out var decoded, out _) ? decoded : name;
        var resolved = new TargetResolver(new Classes([typeof(GameRuntime).Assembly])).Resolve(scene, Target.Parse(text), everyObject);
        Assert.Same(obj, resolved.Object);
    }
}

// The record's end reads the game's process-wide totals, which the game's other tests change.
[Collection(Driver.DriverProcessState.Name)]
public class FrameStartNameTests
{
    /// <summary>
    /// A frame in which a tap hides one of two objects named x and then the other is pressed: the driver looks
    /// the press up before the frame, when both are shown, so the record names it by its parent too.
    /// </summary>
    [Fact]
    public void An_object_is_named_as_the_scene_stood_when_its_frame_began()
    {
        var game = new GameDescription
        {
            Install = (runtime, _) => runtime.RegisterScene("t", scene =>
            {
                var a = scene.Add(new GameObject("A"));
                var b = scene.Add(new GameObject("B"));
                a.AddChild(new GameObject("x"));
                b.AddChild(new GameObject("x"));
                scene.Add(new GameObject("hide")).AddComponent<Hider>().target = b;
            }),
            FirstScene = "t",
            Screen = Game.BrintelGame.Screen,
            Assemblies = [typeof(Hider).Assembly, typeof(Game.BrintelGame).Assembly],
        };
        using var folder = new Driver.ScratchFolder();
        string path = Path.Combine(folder.Path, "t.scenario");
        var runtime = new GameRuntime(new MemoryPreferenceStore());
        using (var recorder = SessionRecorder.Start(path, () => [], new AppSettings(), game.Replay))
        {
            recorder.Attach(runtime);
            runtime.Start(game);
            var scene = runtime.ActiveScene!;
            var hide = scene.FindPath("hide")!;
            var x = scene.FindPath("A/x")!;
            runtime.Input.PointerDown(hide);
            runtime.Input.PointerUp(hide);
            runtime.Input.PointerDown(x);
            runtime.Input.PointerUp(x);
            recorder.BeginFrame(1f / 60f);
            runtime.Frame(1f / 60f);
            recorder.EndFrame();
            recorder.Finish();
        }
        string script = File.ReadAllText(path);

        Assert.Contains("\ntogether\n  press hide\n  release\n  press A/x\n  release\nend\n", script);
        var replay = Driver.DriverRun.Of(new StringReader(script), game: game);
        Assert.True(replay.Code == 0, replay + "\n--- script\n" + script);
    }
}

/// <summary>Hides its target when tapped.</summary>
public sealed class Hider : Behaviour
{
    public GameObject? target;

    protected override void OnTap() => target!.SetActive(false);
}
