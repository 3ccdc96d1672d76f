using System.Net.Http.Headers;
using System.Text;

namespace Brintel.Game.Services;

/// <summary>
/// Posts withdrawal notices to the operator's server: one HTTP client for the game, certificate checks as
/// the platform does them, an https site (plain http only for a loopback host, where tests run a server).
/// </summary>
public sealed class NoticeSender
{
    public const string NoticePath = "/phpmailer/mail.php";
    public const string FormType = "application/x-www-form-urlencoded";

    /// <summary>The most of an answer that is kept, in bytes; any real answer is a few bytes.</summary>
    public const int AnswerLimit = 64 * 1024;

    // Made at the first notice: a game nobody withdraws from never loads the HTTP stack (about a megabyte
    // resident), and nothing that names its types runs before then.
    private HttpClient? client;
    private readonly object gate = new();

    public NoticeSender(GameSettings settings)
    {
        Endpoint = EndpointOf(settings.SiteAddress);
    }

    /// <summary>Where notices go; null when the site address is not one the game may post to.</summary>
    public Uri? Endpoint { get; }

    /// <summary>
    /// Posts the body whole, with its length, and gives the answer's text: the body of any answer, whatever
    /// its status, or "" when no answer came (no connection, a refused address, a failed certificate check)
    /// or the answer was longer than <see cref="AnswerLimit"/>. Never throws.
    /// </summary>
    public async Task<string> PostAsync(string body)
    {
        if (Endpoint == null) return "";
        try
        {
            byte[] bytes = Encoding.UTF8.GetBytes(body);
            using var content = new ByteArrayContent(bytes);
            content.Headers.ContentType = new MediaTypeHeaderValue(FormType);
            content.Headers.ContentLength = bytes.Length;
            using var request = new HttpRequestMessage(HttpMethod.Post, Endpoint) { Content = content };
            using var response = await Client().SendAsync(request).ConfigureAwait(false);
            return await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        }
        catch (Exception)
        {
            return "";
        }
    }

    private HttpClient Client()
    {
        lock (gate)
            // A redirect is not followed: a notice goes to the configured address or nowhere. An answer longer
            // than the limit fails the request as it arrives (a stated length at once, an endless chunked one
            // when it passes the limit), so no more than the limit is ever held.
            return client ??= new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { MaxResponseContentBufferSize = AnswerLimit };
    }

    /// <summary>The notice's address under the site: https, or http on a loopback host; anything else gives null.</summary>
    public static Uri? EndpointOf(string siteAddress)
    {
        if (!Uri.TryCreate(siteAddress.TrimEnd('/') + NoticePath, UriKind.Absolute, out var uri)) return null;
        if (!string.IsNullOrEmpty(uri.UserInfo) || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment)) return null;
        bool secure = uri.Scheme == Uri.UriSchemeHttps;
        bool loopbackHttp = uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback;
        return secure || loopbackHttp ? uri : null;
    }
}
