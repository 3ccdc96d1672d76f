using Brintel.Desktop;

namespace Brintel.Tests.Desktop;

/// <summary>How far apart the window's frames lie, with and without the focus.</summary>
public class FramePacingTests
{
    [Theory]
    // The display's refresh rate, whatever it is, unless a cap is given; 0 is no cap at all.
    [InlineData(null, 60.0, 1 / 60.0, 1 / 12.0)]
    [InlineData(null, 144.0, 1 / 144.0, 1 / 12.0)]
    [InlineData(30, 144.0, 1 / 30.0, 1 / 12.0)]
    [InlineData(0, 60.0, 0.0, 1 / 12.0)]
    // A cap below the unfocused rate holds without the focus too.
    [InlineData(10, 60.0, 1 / 10.0, 1 / 10.0)]
    public void Frames_follow_the_cap_or_the_display_and_at_most_12_a_second_without_the_focus(int? fps, double refresh, double budget, double unfocused)
    {
        var pacing = FramePacing.For(fps, refresh);

        Assert.Equal(budget, pacing.Budget, 9);
        Assert.Equal(unfocused, pacing.UnfocusedBudget, 9);
    }

    [Fact]
    public void A_frame_without_the_focus_is_given_all_its_time()
    {
        // Game time follows the clock only while no frame is longer than the longest a frame is given.
        Assert.True(FramePacing.For(null, 60).UnfocusedBudget <= DesktopHost.MaxFrameTime);
    }
}
