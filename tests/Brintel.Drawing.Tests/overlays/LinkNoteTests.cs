/*
 * Drives a LinkNote through Show, Draw, Update and TakeClick on an off-screen bitmap. Show sets
 * the address, Draw fixes the area that Covers and TakeClick go by, and a click or Update closes
 * the note. Time is passed in as a number, so no test waits. xUnit builds a new instance for each
 * test, so every test starts with a fresh note.
 */
using System.Numerics;
using SkiaSharp;

namespace Brintel.Drawing.Tests;

/// <summary>The host's note for a link no browser opened, drawn off screen: where it takes clicks, and when it goes.</summary>
public sealed class LinkNoteTests : IDisposable
{
    private readonly Fonts fonts = new();
    private readonly TextBlocks texts;
    private readonly LinkNote note = new();
    private readonly SKBitmap bitmap;
    private readonly SKCanvas canvas;
    // A window twice the reference screen's size, with bars left and right.
    private readonly ScreenLayout layout = new(Game.BrintelGame.Screen, 1400, 1920);

    public LinkNoteTests()
    {
        // Built here because a field initializer cannot use another instance field.
        texts = new TextBlocks(fonts);
        bitmap = new SKBitmap(layout.WindowWidth, layout.WindowHeight);
        canvas = new SKCanvas(bitmap);
    }

    /// <summary>
    /// Takes reference pixels from the screen's left and bottom edges: (270, 40) becomes 160 + 540
    /// = 700 across and 1920 - 80 = 1840 down.
    /// </summary>
    private Vector2 OnScreen(float x, float fromBottom) => new(layout.ScreenLeft + x * layout.Scale, layout.ScreenTop + layout.ScreenHeight - fromBottom * layout.Scale);

    [Fact]
    public void A_click_on_the_note_as_drawn_closes_it_and_a_long_address_makes_it_taller_rather_than_cut()
    {
        var bottom = OnScreen(270, 40);
        var higher = OnScreen(270, 240);
        note.Show("https://brintel.example/terms/", now: 0);
        Assert.False(note.Covers(bottom)); // not drawn yet: nothing to click

        note.Draw(canvas, layout, texts);
        Assert.True(note.Covers(bottom));
        Assert.False(note.Covers(higher));
        Assert.False(note.Covers(OnScreen(5, 40)));  // its margin
        Assert.False(note.TakeClick(higher));
        Assert.NotNull(note.Address);

        // The same higher point that missed the short note must now hit.
        note.Show("https://brintel.example/search?q=" + new string('d', 240), now: 0);
        note.Draw(canvas, layout, texts);
        Assert.True(note.Covers(higher));
        // Read after drawing, so that only the click can account for the change.
        int version = note.Version;
        Assert.True(note.TakeClick(higher));
        Assert.Null(note.Address);
        Assert.NotEqual(version, note.Version);
        Assert.False(note.Covers(bottom));
    }

    [Fact]
    public void Once_laid_out_the_note_draws_without_allocating()
    {
        note.Show("https://brintel.example/search?q=DOGE%20to%20USD", now: 0);
        // The first drawing may allocate for the layout, so it stays outside the measurement,
        // which counts managed memory of this thread only.
        note.Draw(canvas, layout, texts);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) note.Draw(canvas, layout, texts);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_note_goes_by_itself_once_its_time_is_up_and_a_new_link_starts_it_anew()
    {
        note.Show("https://brintel.example/terms/", now: 100);
        note.Update(100 + LinkNote.Lifetime - 1);
        // Shown one unit before the first link would end, so the next Update falls past the first
        // link's time but within the second's.
        note.Show("https://brintel.example/privacy/", now: 100 + LinkNote.Lifetime - 1);
        note.Update(100 + LinkNote.Lifetime + 1);
        Assert.Equal("https://brintel.example/privacy/", note.Address);

        int version = note.Version;
        // Exactly one Lifetime after the second Show: the limit itself already closes the note.
        note.Update(100 + 2 * LinkNote.Lifetime - 1);
        Assert.Null(note.Address);
        Assert.NotEqual(version, note.Version);
    }

    public void Dispose()
    {
        // Users go before what they use: the canvas before its bitmap, the texts before their
        // fonts.
        canvas.Dispose();
        bitmap.Dispose();
        note.Dispose();
        texts.Dispose();
        fonts.Dispose();
    }
}
