using System.Numerics;
using Brintel.Desktop;
using Brintel.Engine;
using Brintel.Engine.Storage;
using Brintel.Game;
using Brintel.Game.Services;
using Brintel.Game.State;
using Brintel.Tests.Driver;
using SkiaSharp;

namespace Brintel.Tests.Window;

/// <summary>
/// The main scene as the window lays it out and draws it, on a first start (the welcome notice, and a daily
/// reward waiting behind it): what the pointer lands on where, and what a hover changes.
/// </summary>
[Collection(DriverProcessState.Name)]
public sealed class SceneLayoutTests : IDisposable
{
    private readonly GameRuntime runtime;
    private readonly ScreenLayout layout = new(540, 960);

    public SceneLayoutTests()
    {
        runtime = new GameRuntime(new MemoryPreferenceStore());
        runtime.Start(BrintelGame.Description(new GameSettings()));
        runtime.Frame(1f / 60f);
        Object("Loading").SetActive(false);
        Object("FirstBeforeStarting").SetActive(false);
    }

    public void Dispose() => BrintelGame.ResetProcessState();

    private GameObject Object(string name) => runtime.ActiveScene!.AllObjects().Single(o => o.Name == name);

    /// <summary>The object hit at a point given in reference pixels from an object's centre.</summary>
    private string? HitBeside(string name, float dx, float dy)
    {
        var centre = layout.Place(Object(name)).Center;
        return layout.HitTest(runtime.ActiveScene, centre + new Vector2(dx, -dy) * layout.Scale)?.Name;
    }

    [Fact]
    public void In_a_card_offer_only_the_card_its_price_and_the_free_grant_answer_the_pointer()
    {
        Object("Shop").SetActive(true);
        foreach (var kind in CardKind.All)
        {
            int k = kind.Number;
            string offer = $"Select{k}card", row = $"offer{k}";
            Assert.Equal(offer, HitBeside($"offer{k}", -140, 20));       // the picture
            Assert.Equal(offer, HitBeside($"offer{k}", -135, -36));      // its price tag
            Assert.Equal($"grant{k}", HitBeside(row, 160, -28));        // the free grant
            // The name, the rate, the hint and the blank side above the grant: the shop's backing, which does nothing.
            foreach (var (x, y) in new[] { (60f, 34f), (60f, 6f), (20f, -30f), (180f, 35f), (210f, -58f) })
                Assert.Equal("Shop", HitBeside(row, x, y));
        }
    }

    [Fact]
    public void A_hovered_control_lights_its_rim_and_leaves_its_caption_as_it_was()
    {
        Object("DailyPanel").SetActive(true);
        runtime.Frame(1f / 60f);
        var claim = Object("claim");
        using var plain = Renderer.Snapshot(runtime, layout);
        runtime.Input.PointerOver(claim);
        using var hovered = Renderer.Snapshot(runtime, layout);

        var place = layout.Place(claim);
        var bounds = SKRect.Create(place.Center.X - place.Width / 2, place.Center.Y - place.Height / 2, place.Width, place.Height);
        // Clear of the rim's reach from every edge, its rounded ends (at most half the height) included.
        float reach = ControlHighlight.RimReach * layout.Scale + 1;
        var middle = SKRectI.Round(SKRect.Inflate(bounds, -MathF.Max(reach, bounds.Height / 2), -reach));
        for (int y = middle.Top; y < middle.Bottom; y++)
            for (int x = middle.Left; x < middle.Right; x++)
                Assert.Equal(plain.GetPixel(x, y), hovered.GetPixel(x, y));
        // Along the top edge of the gold button the rim is lighter than the button was.
        var (top, was) = (hovered.GetPixel((int)place.Center.X, (int)bounds.Top + 2), plain.GetPixel((int)place.Center.X, (int)bounds.Top + 2));
        Assert.True(top.Red + top.Green + top.Blue > was.Red + was.Green + was.Blue + 60, $"the rim {top} is no lighter than {was}");
    }
}
