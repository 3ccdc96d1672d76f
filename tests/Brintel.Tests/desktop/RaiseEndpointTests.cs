using System.Net.Sockets;
using System.Runtime.Versioning;
using System.Text;
using Brintel.Desktop;
using Brintel.Engine.Storage;

namespace Brintel.Tests.Desktop;

/// <summary>
/// The running game's endpoint for a second start, with no window: what it understands, whom it lets in, and
/// what it finds or leaves in the data folder. The frame loop is played by the wake call, which raises at once.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class RaiseEndpointTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("brintel-door-").FullName;
    private readonly List<string> log = new();
    private RaiseEndpoint? endpoint;
    private int raises;

    private string SocketPath => Path.Combine(dir, RaiseEndpoint.FileName);

    // Listens as the game does; every request that reaches the loop raises the window at once.
    private RaiseEndpoint? Listen() => endpoint = RaiseEndpoint.Listen(dir, line => { lock (log) log.Add(line); }, () =>
    {
        if (!endpoint!.TakeRequest()) return;
        Interlocked.Increment(ref raises);
        endpoint.Done();
    });

    [Theory]
    [InlineData("raise\n", true)]
    [InlineData("", false)]
    [InlineData("raise", false)]
    [InlineData("RAISE\n", false)]
    [InlineData("raise\r\n", false)]
    [InlineData("raise\n\n", false)]
    [InlineData("raise\nraise\n", false)]
    [InlineData("raise \n", false)]
    [InlineData("../../../etc/passwd\n", false)]
    public void Only_the_fixed_request_raises_the_window_and_is_answered(string request, bool raised)
    {
        Assert.NotNull(Listen());

        Assert.Equal(raised ? "raised\n" : "", Call(Encoding.UTF8.GetBytes(request)));
        Assert.Equal(raised ? 1 : 0, raises);
        // Whatever came before, the next second start is served.
        Assert.True(RaiseEndpoint.Ask(dir));
        Assert.Equal(raised ? 2 : 1, raises);
    }

    [Fact]
    public void A_caller_that_says_nothing_holds_the_endpoint_up_only_briefly()
    {
        Assert.NotNull(Listen());
        using var silent = Connect();
        silent.Send("rai"u8);

        var started = DateTime.UtcNow;
        Assert.True(RaiseEndpoint.Ask(dir));
        Assert.InRange((DateTime.UtcNow - started).TotalSeconds, 0, 3);
        Assert.Equal(1, raises);
    }

    [Fact]
    public void A_socket_left_by_a_crash_is_replaced_and_the_endpoint_takes_its_file_away_at_the_end()
    {
        using (var crashed = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
            crashed.Bind(new UnixDomainSocketEndPoint(SocketPath));
        Assert.False(RaiseEndpoint.Ask(dir)); // nobody listens on it: no error

        using (Listen())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SocketPath));
            Assert.True(RaiseEndpoint.Ask(dir));
        }

        Assert.False(Path.Exists(SocketPath));
        Assert.False(RaiseEndpoint.Ask(dir));
        Assert.DoesNotContain(log, l => l.Contains("cannot", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("a file with content")]
    [InlineData("a directory")]
    [InlineData("a link to a socket")]
    public void Anything_else_at_its_place_is_left_alone_and_the_game_goes_without(string what)
    {
        string target = Path.Combine(dir, "elsewhere.sock");
        using var elsewhere = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        switch (what)
        {
            case "a file with content": File.WriteAllText(SocketPath, "kept"); break;
            case "a directory": Directory.CreateDirectory(SocketPath); break;
            default:
                elsewhere.Bind(new UnixDomainSocketEndPoint(target));
                File.CreateSymbolicLink(SocketPath, target);
                break;
        }

        Assert.Null(Listen());

        Assert.Contains($"A second start cannot bring this window to the front: {SocketPath} cannot be listened on (", Assert.Single(log));
        Assert.Equal(what == "a directory", Directory.Exists(SocketPath));
        if (what == "a file with content") Assert.Equal("kept", File.ReadAllText(SocketPath));
        if (what == "a link to a socket") Assert.Equal(target, new FileInfo(SocketPath).LinkTarget);
    }

    [Fact]
    public void Another_user_is_kept_out_by_the_files_mode_and_by_who_the_kernel_says_is_calling()
    {
        if (Environment.UserName != "root") return; // only root starts a program as another user (setpriv)
        File.SetUnixFileMode(dir, (UnixFileMode)0x1ED); // 0755: the other user reaches the lock file
        using var held = DataFolderLock.Acquire(dir);
        Assert.NotNull(Listen());

        // A second start of the other user's on the folder: the lock keeps it out, and it asks to raise.
        var refusedByMode = SecondStart(asNobody: true);
        File.SetUnixFileMode(SocketPath, (UnixFileMode)0x1B6); // 0666, as if the mode had been lost
        var refusedByCredentials = SecondStart(asNobody: true);
        Assert.Equal(0, raises);
        var ours = SecondStart(asNobody: false);

        Assert.All([refusedByMode, refusedByCredentials, ours], run =>
        {
            Assert.Equal(1, run.Code);
            Assert.Contains("already running with the data folder", run.Error);
        });
        Assert.Contains("could not be brought to the front", refusedByMode.Error);
        Assert.Contains("could not be brought to the front", refusedByCredentials.Error);
        Assert.DoesNotContain("could not be brought to the front", ours.Error);
        Assert.Equal(1, raises);
    }

    // The desktop game started on the folder, with a display named that no server answers: it asks the
    // running game, then fails to show its message window.
    private (int Code, byte[] Output, string Error) SecondStart(bool asNobody)
    {
        var start = ProgramProcess.StartInfo(["--data-dir", dir], asNobody);
        start.Environment["DISPLAY"] = ":brintel-none";
        return ProgramProcess.Run(start, "", TimeSpan.FromSeconds(60));
    }

    private Socket Connect()
    {
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified) { ReceiveTimeout = 10_000 };
        socket.Connect(new UnixDomainSocketEndPoint(SocketPath));
        return socket;
    }

    // Sends the whole request, then reads all that comes back; a caller turned away may be reset.
    private string Call(byte[] request)
    {
        using var socket = Connect();
        socket.Send(request);
        socket.Shutdown(SocketShutdown.Send);
        var answer = new MemoryStream();
        var buffer = new byte[64];
        try
        {
            for (int n; (n = socket.Receive(buffer)) > 0;) answer.Write(buffer, 0, n);
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
        {
        }
        return Encoding.UTF8.GetString(answer.ToArray());
    }

    public void Dispose()
    {
        endpoint?.Dispose();
        Directory.Delete(dir, recursive: true);
    }
}
