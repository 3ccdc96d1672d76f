using System.Net.Sockets;
using System.Runtime.InteropServices;
using Brintel.Engine.Storage;

namespace Brintel.Desktop;

/// <summary>
/// How a second start on the data folder reaches the game already running there: a local socket,
/// <see cref="FileName"/> in the folder, that understands one fixed request, to bring the window to the front,
/// and answers once it is done. Nothing read from it goes anywhere: a request is compared with the one it
/// must be and dropped. Only this user reaches it: the socket file is made readable and writable by its owner
/// before it takes connections (Windows: the folder's own access rules), and on Linux a caller of another user
/// is turned away by its credentials too. Requests are served off the frame path; the frame loop reads a flag.
/// </summary>
public sealed class RaiseEndpoint : IDisposable
{
    public const string FileName = "brintel.sock";

    /// <summary>What the running game logs when it brought its window forward for a second start.</summary>
    public const string RaisedLine = "Window brought to the front: the game was started again with this data folder";

    // The request is the whole of what the caller sends; the answer follows once the window was raised.
    private static ReadOnlySpan<byte> Request => "raise\n"u8;
    private static ReadOnlySpan<byte> Answer => "raised\n"u8;

    /// <summary>How long a caller may take to send its request, and to read the answer.</summary>
    private static readonly TimeSpan ReadPatience = TimeSpan.FromSeconds(1);

    /// <summary>How long a request waits for the frame loop to raise the window.</summary>
    private static readonly TimeSpan RaisePatience = TimeSpan.FromSeconds(2);

    private readonly Socket listener;
    private readonly string path;
    private readonly Action wake;
    private readonly Action<string> log;
    private readonly SemaphoreSlim raised = new(0);
    private readonly CancellationTokenSource stop = new();
    private readonly Task serving;
    private volatile bool requested;

    private RaiseEndpoint(Socket listener, string path, Action wake, Action<string> log)
    {
        this.listener = listener;
        this.path = path;
        this.wake = wake;
        this.log = log;
        serving = Task.Run(Serve);
    }

    /// <summary>
    /// Listens in <paramref name="directory"/>, whose data folder lock this process holds; <paramref name="wake"/>
    /// is called from another thread when a request comes, to wake the frame loop. A socket a crashed game left
    /// there is replaced; anything else at its place is left alone. Null, logged, when it cannot listen: a second
    /// start then only says that the game is running.
    /// </summary>
    public static RaiseEndpoint? Listen(string directory, Action<string> log, Action wake)
    {
        string path = Path.Combine(Path.GetFullPath(directory), FileName);
        Socket? socket = null;
        bool bound = false;
        try
        {
            // The lock is this game's, so no other game listens there: a socket at the path is left over.
            if (SocketFile.StandsAt(path)) File.Delete(path);
            var endpoint = new UnixDomainSocketEndPoint(path);
            socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Bind(endpoint);
            bound = true;
            // Before it listens, no one can connect; once it does, only its owner may.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            socket.Listen(4);
            return new RaiseEndpoint(socket, path, wake, log);
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException or ArgumentException or PlatformNotSupportedException)
        {
            socket?.Dispose();
            if (bound) TryDelete(path);
            log($"A second start cannot bring this window to the front: {path} cannot be listened on ({e.Message})");
            return null;
        }
    }

    /// <summary>
    /// Asks the game running on <paramref name="directory"/> to bring its window to the front; true once it
    /// answered that it did. No game listening there (a headless one, one still starting, a socket a crash left
    /// behind) is no error: false.
    /// </summary>
    public static bool Ask(string directory)
    {
        string path = Path.Combine(Path.GetFullPath(directory), FileName);
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.ReceiveTimeout = (int)(RaisePatience + ReadPatience).TotalMilliseconds;
            socket.SendTimeout = (int)ReadPatience.TotalMilliseconds;
            socket.Connect(new UnixDomainSocketEndPoint(path));
            socket.Send(Request);
            socket.Shutdown(SocketShutdown.Send);
            var answer = new byte[Answer.Length + 1];
            int got = 0, n;
            while (got < answer.Length && (n = socket.Receive(answer, got, answer.Length - got, SocketFlags.None)) > 0) got += n;
            return answer.AsSpan(0, got).SequenceEqual(Answer);
        }
        catch (Exception e) when (e is SocketException or IOException or ArgumentException or PlatformNotSupportedException)
        {
            return false;
        }
    }

    /// <summary>
    /// Whether a second start asked for the window since the last call; when true, the caller raises the window
    /// and then calls <see cref="Done"/>. A flag read: the frame loop never waits here.
    /// </summary>
    public bool TakeRequest()
    {
        if (!requested) return false;
        requested = false;
        return true;
    }

    /// <summary>The window was brought forward: the waiting caller gets its answer.</summary>
    public void Done()
    {
        log(RaisedLine);
        raised.Release();
    }

    private async Task Serve()
    {
        try
        {
            await ServeCallers();
        }
        catch (Exception e)
        {
            // Nothing a caller does ends here; should anything else, the game plays on without the endpoint.
            log($"A second start can no longer bring this window to the front: {e.Message}");
        }
    }

    private async Task ServeCallers()
    {
        var token = stop.Token;
        var buffer = new byte[Request.Length + 1];
        while (!token.IsCancellationRequested)
        {
            try
            {
                using var caller = await listener.AcceptAsync(token);
                if (!SameUser(caller) || !await ReadRequest(caller, buffer, token)) continue;
                // An answer that came too late for an earlier caller is not this one's.
                while (raised.Wait(0))
                {
                }
                requested = true;
                wake();
                if (!await raised.WaitAsync(RaisePatience, token)) continue;
                using var sending = CancellationTokenSource.CreateLinkedTokenSource(token);
                sending.CancelAfter(ReadPatience);
                await caller.SendAsync(Answer.ToArray(), SocketFlags.None, sending.Token);
            }
            catch (OperationCanceledException) when (token.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is SocketException or IOException or OperationCanceledException or ObjectDisposedException)
            {
                // A caller that went away or took too long; the next one is served as usual.
                if (token.IsCancellationRequested) return;
            }
        }
    }

    // The request whole, and nothing after it, within the patience.
    private static async Task<bool> ReadRequest(Socket caller, byte[] buffer, CancellationToken token)
    {
        using var reading = CancellationTokenSource.CreateLinkedTokenSource(token);
        reading.CancelAfter(ReadPatience);
        int got = 0;
        while (got < buffer.Length)
        {
            int n = await caller.ReceiveAsync(buffer.AsMemory(got), SocketFlags.None, reading.Token);
            if (n == 0) break;
            got += n;
        }
        return buffer.AsSpan(0, got).SequenceEqual(Request);
    }

    // On Linux the kernel tells who connected; elsewhere the socket file's permissions are the guard.
    private static bool SameUser(Socket caller)
    {
        if (!OperatingSystem.IsLinux()) return true;
        Span<byte> credentials = stackalloc byte[12]; // struct ucred: pid, uid, gid
        const int SolSocket = 1, SoPeerCred = 17;
        return caller.GetRawSocketOption(SolSocket, SoPeerCred, credentials) == credentials.Length
            && BitConverter.ToUInt32(credentials[4..]) == geteuid();
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Dispose();
        // Serve never ends with an error; the file goes once no caller is served.
        serving.Wait(ReadPatience);
        if (SocketFile.StandsAt(path)) TryDelete(path);
    }

    [DllImport("libc")]
    private static extern uint geteuid();
}
