using System.Collections;
using System.Reflection;
using Brintel.Engine;
using Brintel.Engine.Storage;
using Brintel.Game;
using Brintel.Game.Services;
using Brintel.Game.State;

namespace Brintel.Drawing.Tests;

/// <summary>
/// Every picture and sound a scene names is one of the game's catalogues, and the desktop host has every
/// name of them: an unknown art name draws as a grey box and an unknown clip as a beep, and nothing else
/// would say so.
/// </summary>
[Collection(GameProcessState.Name)]
public class SceneArtTests
{
    [Fact]
    public void The_desktop_host_paints_every_art_and_plays_every_clip_of_the_game()
    {
        Assert.Empty(Art.All.Except(ArtBook.Names));
        Assert.Empty(Clips.All.Except(SoundSynth.Clips));
        Assert.Equal(Art.All.Count, Art.All.Distinct().Count());
    }

    [Theory]
    [InlineData(BrintelGame.MainScene)]
    [InlineData(BrintelGame.LoginScene)]
    public void Every_image_and_sound_of_the_scene_is_one_the_desktop_host_draws_and_plays(string scene)
    {
        var prefs = new MemoryPreferenceStore();
        // A card of every kind in the slots, so that the restored cards and the slot pictures take each kind's art.
        foreach (var kind in CardKind.All) prefs.SetFloat(PrefKeys.Slot(kind.Number), kind.Code);
        var runtime = new GameRuntime(prefs);
        runtime.Start(BrintelGame.Description(new GameSettings()), scene: scene);
        for (int i = 0; i < 3; i++) runtime.Frame(1f / 60f);

        var objects = Reachable(runtime.ActiveScene!);
        var images = objects.SelectMany(o => o.GetComponents<Image>()).ToArray();
        var sounds = objects.SelectMany(o => o.GetComponents<Sound>()).ToArray();
        BrintelGame.ResetProcessState();

        Assert.NotEmpty(images);
        Assert.Empty(images.Where(i => !Art.All.Contains(i.Art) || !ArtBook.Names.Contains(i.Art))
            .Select(i => $"{i.GameObject.Path}: '{i.Art}'"));
        Assert.Empty(sounds.Where(s => !Clips.All.Contains(s.Clip) || !SoundSynth.Clips.Contains(s.Clip))
            .Select(s => $"{s.GameObject.Path}: '{s.Clip}'"));
        if (scene == BrintelGame.MainScene)
        {
            // The card templates lie outside the scene; only the fields that hold them lead there.
            Assert.Contains(images, i => i.GameObject.Name == "new card" && i.GameObject.Scene == null);
            Assert.Equal(Clips.All.Order(), sounds.Select(s => s.Clip).Distinct().Order());
        }
    }

    /// <summary>
    /// The scene's objects, shown or hidden, and every object a behaviour's field leads to (templates kept out
    /// of the scene included), each with all that lies below it.
    /// </summary>
    private static HashSet<GameObject> Reachable(Scene scene)
    {
        var found = new HashSet<GameObject>();
        var todo = new Stack<GameObject>(scene.AllObjects());
        while (todo.TryPop(out var obj))
        {
            if (!found.Add(obj)) continue;
            foreach (var child in obj.Children) todo.Push(child);
            foreach (var behaviour in obj.GetComponents<Behaviour>())
                foreach (var field in behaviour.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                    foreach (var held in Objects(field.GetValue(behaviour)))
                        todo.Push(held);
        }
        return found;
    }

    private static IEnumerable<GameObject> Objects(object? value) => value switch
    {
        GameObject o => [o],
        Component c => [c.GameObject],
        IEnumerable list and not string => list.Cast<object?>().SelectMany(Objects),
        _ => [],
    };
}
