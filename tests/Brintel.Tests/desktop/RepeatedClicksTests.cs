using Brintel.Desktop;

namespace Brintel.Tests.Desktop;

/// <summary>
/// Which master-pointer event stands for a device event SDL already took. Seen under openbox: a zero-length
/// click's press on the device at 19371789 and its release at 19371790, then the master's copies of both
/// stamped 19371790, the press's copy a millisecond after the press itself.
/// </summary>
public class RepeatedClicksTests
{
    private const int Press = 4, Release = 5, Device = 4;

    [Theory]
    [InlineData(Press, 1, Device, 19371789u, Press, 1, Device, 19371789u, true)] // stamped alike
    [InlineData(Press, 1, Device, 19371789u, Press, 1, Device, 19371790u, true)] // held by the grab past the release
    [InlineData(Press, 1, Device, 19371789u, Press, 1, Device, 19371809u, true)] // the most it may lag
    [InlineData(Press, 1, Device, 19371789u, Press, 1, Device, 19371810u, false)] // a later click of its own
    [InlineData(Press, 1, Device, 19371790u, Press, 1, Device, 19371789u, false)] // a copy is never earlier
    [InlineData(Press, 1, Device, 19371789u, Release, 1, Device, 19371789u, false)]
    [InlineData(Press, 1, Device, 19371789u, Press, 3, Device, 19371789u, false)]
    [InlineData(Press, 1, Device, 19371789u, Press, 1, 6, 19371789u, false)] // another device's
    [InlineData(Press, 1, Device, 4294967290u, Press, 1, Device, 3u, true)] // across the server clock's wrap
    [InlineData(0, 0, 0, 0u, 0, 0, 0, 0u, false)] // an empty slot stands for nothing
    public void A_master_event_is_the_copy_of_a_device_event_of_its_kind_stamped_at_most_20_ms_before_it(
        int deviceType, int deviceButton, int deviceSource, uint deviceTime, int type, int button, int source, uint time, bool copy)
    {
        var device = new RepeatedClicks.Taken(deviceType, deviceButton, deviceSource, deviceTime);
        Assert.Equal(copy, RepeatedClicks.IsCopy(new RepeatedClicks.Taken(type, button, source, time), device));
    }
}
