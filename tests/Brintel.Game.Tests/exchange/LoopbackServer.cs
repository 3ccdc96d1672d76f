using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Brintel.Game.Tests.Exchange;

/// <summary>One HTTP request as it arrived on the socket.</summary>
public sealed record ReceivedRequest(string RequestLine, IReadOnlyList<(string Name, string Value)> Headers, byte[] Body)
{
    public string BodyText => Encoding.ASCII.GetString(Body);

    public IEnumerable<string> Header(string name) =>
        Headers.Where(h => string.Equals(h.Name, name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value);
}

/// <summary>
/// A raw HTTP/1.1 server on 127.0.0.1: it reads each request off the socket as bytes, and answers with what
/// the test's responder gives for it. Answers can be held back until a number of requests have arrived.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Func<ReceivedRequest, Stream, Task> respond;
    private readonly X509Certificate2? certificate;
    private readonly TaskCompletionSource allArrived = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly int holdUntil;
    private readonly CancellationTokenSource stop = new();

    /// <param name="respond">The raw answer to a request, from the status line on (see <see cref="Answer"/>).</param>
    /// <param name="holdUntil">No request is answered before this many have arrived.</param>
    /// <param name="certificate">Serves TLS with this certificate.</param>
    public LoopbackServer(Func<ReceivedRequest, string> respond, int holdUntil = 0, X509Certificate2? certificate = null)
        : this((request, stream) => stream.WriteAsync(Encoding.UTF8.GetBytes(respond(request))).AsTask(), holdUntil, certificate)
    {
    }

    /// <param name="respond">Writes the raw answer to a request onto the connection, for answers too large to hold.</param>
    /// <param name="holdUntil">No request is answered before this many have arrived.</param>
    /// <param name="certificate">Serves TLS with this certificate.</param>
    public LoopbackServer(Func<ReceivedRequest, Stream, Task> respond, int holdUntil = 0, X509Certificate2? certificate = null)
    {
        this.respond = respond;
        this.holdUntil = holdUntil;
        this.certificate = certificate;
        if (holdUntil <= 1) allArrived.SetResult();
        listener.Start();
        _ = AcceptLoop();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;
    public string Site => $"{(certificate == null ? "http" : "https")}://127.0.0.1:{Port}";

    public ConcurrentQueue<ReceivedRequest> Requests { get; } = new();

    /// <summary>Connections that did not give a whole request (a failed handshake, a client that left).</summary>
    public int BrokenConnections => broken;
    private int broken;

    public static string Answer(string body, int status = 200, string reason = "OK") =>
        $"HTTP/1.1 {status} {reason}\r\nContent-Type: text/plain\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\n" +
        $"Connection: close\r\n\r\n{body}";

    /// <summary>A port on which nothing listens.</summary>
    public static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public static X509Certificate2 SelfSignedCertificate()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
    }

    private async Task AcceptLoop()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token);
                _ = Serve(client);
            }
        }
        catch (Exception) when (stop.IsCancellationRequested)
        {
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            Stream stream = client.GetStream();
            if (certificate != null)
            {
                var tls = new SslStream(stream);
                await tls.AuthenticateAsServerAsync(certificate);
                stream = tls;
            }
            var request = await Read(stream);
            Requests.Enqueue(request);
            if (Requests.Count >= holdUntil) allArrived.TrySetResult();
            // A safety net only: a client that never sends the other requests must not hang the test run.
            await allArrived.Task.WaitAsync(TimeSpan.FromSeconds(30));
            await respond(request, stream);
            await stream.FlushAsync();
        }
        catch (Exception)
        {
            Interlocked.Increment(ref broken);
        }
    }

    private static async Task<ReceivedRequest> Read(Stream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (await stream.ReadAsync(one) == 0) throw new EndOfStreamException("the request ended inside its head");
            head.Add(one[0]);
        }
        string[] lines = Encoding.ASCII.GetString(head.ToArray())[..^4].Split("\r\n");
        var headers = lines.Skip(1).Select(l =>
        {
            int colon = l.IndexOf(':');
            return (l[..colon], l[(colon + 1)..].Trim());
        }).ToList();
        int length = headers.Where(h => h.Item1.Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
            .Select(h => int.Parse(h.Item2)).FirstOrDefault();
        var body = new byte[length];
        await stream.ReadExactlyAsync(body);
        return new ReceivedRequest(lines[0], headers, body);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        certificate?.Dispose();
    }
}
