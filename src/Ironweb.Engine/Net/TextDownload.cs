using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Ironweb.Engine.Net;

/// <summary>The outcome of a <see cref="TextDownload"/>: the text, or why there is none.</summary>
public readonly record struct DownloadResult(bool Succeeded, string Text, string Failure)
{
    public static DownloadResult Success(string text) => new(true, text, string.Empty);

    public static DownloadResult Failed(string why) => new(false, string.Empty, why);
}

/// <summary>
/// A blocking download of a text document over HTTP with a deadline for the whole exchange
/// (connecting, headers and body) and a cap on the body's size. It never throws for what the
/// far end does: a refused connection, a stall, an error status, an oversized body or a redirect
/// anywhere but another http(s) address all come back as a failed result that says why.
/// </summary>
public static class TextDownload
{
    /// <summary>Redirects followed before the download counts as failed.</summary>
    public const int MaxRedirects = 3;

    /// <summary>Downloads <paramref name="url"/> (http or https), blocking the calling thread for at most <paramref name="deadline"/>.</summary>
    public static DownloadResult Fetch(string url, TimeSpan deadline, int maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(deadline, TimeSpan.Zero);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return DownloadResult.Failed($"\"{url}\" is not an http or https address");

        using var cancel = new CancellationTokenSource(deadline);
        using var handler = new SocketsHttpHandler
        {
            ConnectTimeout = deadline,
            // Redirects are followed here, so that each target is checked before it is asked for.
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.None,
        };
        using var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        try
        {
            // No synchronisation context runs on the game's thread, so blocking on the task cannot deadlock.
            return FetchAsync(client, uri, maxBytes, cancel.Token).GetAwaiter().GetResult();
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return DownloadResult.Failed($"no complete answer within {deadline.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture)} s");
        }
        catch (HttpRequestException ex)
        {
            return DownloadResult.Failed(ex.HttpRequestError == HttpRequestError.Unknown ? ex.Message : $"{Describe(ex.HttpRequestError)} ({ex.Message})");
        }
        catch (IOException ex)
        {
            return DownloadResult.Failed($"the connection broke: {ex.Message}");
        }
        catch (DecoderFallbackException)
        {
            return DownloadResult.Failed("the body is not UTF-8 text");
        }
        catch (Exception ex) when (ex is UriFormatException or InvalidOperationException or NotSupportedException or FormatException)
        {
            return DownloadResult.Failed($"the answer cannot be followed: {ex.Message}");
        }
    }

    private static async Task<DownloadResult> FetchAsync(HttpClient client, Uri uri, int maxBytes, CancellationToken token)
    {
        for (var redirects = 0; ; redirects++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if (!IsRedirect(response.StatusCode))
                return await ReadAsync(response, maxBytes, token).ConfigureAwait(false);
            if (redirects == MaxRedirects)
                return DownloadResult.Failed($"more than {MaxRedirects} redirects");
            var location = response.Headers.Location;
            if (location is null)
                return DownloadResult.Failed($"the server answered {(int)response.StatusCode} without saying where to");
            var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
            if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                return DownloadResult.Failed($"the server redirected to \"{location.OriginalString}\", which is not an http or https address");
            uri = next;
        }
    }

    private static bool IsRedirect(HttpStatusCode status) => status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private static async Task<DownloadResult> ReadAsync(HttpResponseMessage response, int maxBytes, CancellationToken token)
    {
        if (!response.IsSuccessStatusCode)
            return DownloadResult.Failed($"the server answered {(int)response.StatusCode} {response.ReasonPhrase}");
        if (response.Content.Headers.ContentLength is { } announced && announced > maxBytes)
            return DownloadResult.Failed($"the body of {announced} bytes is over the limit of {maxBytes}");

        var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            var buffer = new byte[Math.Min(maxBytes + 1, 16 * 1024)];
            using var body = new MemoryStream();
            while (true)
            {
                var read = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
                if (read == 0)
                    break;
                if (body.Length + read > maxBytes)
                    return DownloadResult.Failed($"the body is over the limit of {maxBytes} bytes");
                body.Write(buffer, 0, read);
            }
            var strict = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
            var text = strict.GetString(body.GetBuffer(), 0, (int)body.Length);
            return DownloadResult.Success(text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text);
        }
    }

    private static string Describe(HttpRequestError error) => error switch
    {
        HttpRequestError.ConnectionError => "the connection was refused or broke",
        HttpRequestError.NameResolutionError => "the host name is unknown",
        HttpRequestError.SecureConnectionError => "the secure connection failed",
        HttpRequestError.ResponseEnded => "the server closed the connection early",
        HttpRequestError.InvalidResponse => "the answer is not valid HTTP",
        _ => error.ToString(),
    };
}
