/*
 * Checks that TextDownload.Fetch returns the text of a good answer and turns any of the failures
 * tried here into a result with a reason, not an exception. Each test starts a LoopbackServer on a
 * free local port, fetches from it under a time limit and a size cap, and looks at Succeeded, Text
 * and Failure. The server's request count shows how many times the client really asked, which
 * matters for stalls and redirects. Redirecting builds the servers that send the client on to
 * another address.
 */
using System.Diagnostics;
using Ironweb.Engine.Net;
using Ironweb.Tests.Net;

namespace Ironweb.Engine.Tests.Net;

public sealed class TextDownloadTests
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(1.5);
    /// <summary>
    /// 65,536 bytes, far below the 10 MB that the oversized answers announce or stream.
    /// </summary>
    private const int Cap = 64 * 1024;

    [Fact]
    public void A_good_answer_comes_back_as_its_text()
    {
        // The é takes two bytes in UTF-8, so the text comes back whole only if the body is decoded
        // as UTF-8.
        using var server = LoopbackServer.Answering(200, "{\"OtherBanner\":\"false\",\"note\":\"é\"}");
        var result = TextDownload.Fetch(server.Url, Deadline, Cap);
        Assert.True(result.Succeeded, result.Failure);
        Assert.Equal("{\"OtherBanner\":\"false\",\"note\":\"é\"}", result.Text);
    }

    /// <summary>
    /// Pairs a kind of answer with a piece of text that the failure message must contain, compared
    /// without regard to case.
    /// </summary>
    public static TheoryData<string, string> BadAnswers => new()
    {
        { "status 404", "404" },
        { "status 500", "500" },
        { "announced 10 MB", "over the limit" },
        { "streamed 10 MB", "over the limit" },
        { "not UTF-8", "UTF-8" },
        { "not HTTP", "HTTP" },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void A_bad_answer_is_a_failed_download_that_says_why(string answer, string named)
    {
        // The "announced 10 MB" server sends only its headers, so the limit must be applied to the
        // stated length. The streamed one states no length, so there the bytes must be counted as
        // they arrive.
        using var server = answer switch
        {
            "status 404" => LoopbackServer.Answering(404, "{}"),
            "status 500" => LoopbackServer.Answering(500, "{}"),
            "streamed 10 MB" => LoopbackServer.Streaming(10 * 1024 * 1024),
            "announced 10 MB" => LoopbackServer.Raw(async (stream, token) =>
                await LoopbackServer.WriteHead(stream, 200, $"Content-Length: {10 * 1024 * 1024}\r\n", token)),
            "not UTF-8" => LoopbackServer.Raw(async (stream, token) =>
            {
                await LoopbackServer.WriteHead(stream, 200, "Content-Length: 3\r\n", token);
                // The byte 0xFF never occurs in valid UTF-8, and the length matches the header, so
                // only the decoding can fail.
                await stream.WriteAsync(new byte[] { 0x7B, 0xFF, 0x7D }, token);
            }),
            _ => LoopbackServer.Raw(async (stream, token) => await stream.WriteAsync("hello there\r\n\r\n"u8.ToArray(), token)),
        };
        var result = TextDownload.Fetch(server.Url, Deadline, Cap);
        Assert.False(result.Succeeded);
        Assert.Equal(string.Empty, result.Text);
        Assert.Contains(named, result.Failure, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_refused_connection_and_an_address_that_is_not_http_are_failed_downloads()
    {
        var refused = TextDownload.Fetch($"http://127.0.0.1:{LoopbackServer.ClosedPort()}/ads.json", Deadline, Cap);
        Assert.False(refused.Succeeded);
        Assert.Contains("refused", refused.Failure, StringComparison.Ordinal);

        // Another scheme, a relative address and an empty one must all be turned down with the
        // same reason.
        foreach (var url in new[] { "ftp://127.0.0.1/ads.json", "ads.json", "" })
        {
            var result = TextDownload.Fetch(url, Deadline, Cap);
            Assert.False(result.Succeeded);
            Assert.Contains("not an http", result.Failure, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_server_that_stalls_is_given_up_at_the_deadline(bool sendsHeaders)
    {
        // One server stalls partway through the body and the other before any headers, so the time
        // limit has to cover both waits.
        using var server = sendsHeaders ? LoopbackServer.StallingAfterHeaders() : LoopbackServer.Silent();
        var watch = Stopwatch.StartNew();
        var result = TextDownload.Fetch(server.Url, TimeSpan.FromSeconds(0.5), Cap);
        watch.Stop();
        Assert.False(result.Succeeded);
        Assert.Contains("within 0.5 s", result.Failure, StringComparison.Ordinal);
        // The request was read by the server, so the time went on waiting for its answer and not
        // on connecting.
        Assert.Equal(1, server.Requests);
        // Generous slack for a loaded machine; an unbounded wait would never come back at all.
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.4, 3.0);
    }

    /// <summary>A server that answers its first <paramref name="redirects"/> requests with a 302 to <paramref name="location"/>, then with a document.</summary>
    private static LoopbackServer Redirecting(Func<LoopbackServer, string> location, int redirects = int.MaxValue)
    {
        // Declared before it is created because the answer below captures it: location may need
        // the server's own port. A request can come only after this method has returned the
        // server, so it is set by then.
        LoopbackServer? server = null;
        var answered = 0;
        server = LoopbackServer.Raw(async (stream, token) =>
        {
            // Connections are served on separate tasks, so the count is raised atomically. With
            // redirects at 2, requests one and two get a 302 and the third gets the document.
            if (Interlocked.Increment(ref answered) <= redirects)
            {
                await LoopbackServer.WriteHead(stream, 302, $"Location: {location(server!)}\r\nContent-Length: 0\r\n", token);
                return;
            }
            var body = "{\"OtherBanner\":\"false\"}"u8.ToArray();
            await LoopbackServer.WriteHead(stream, 200, $"Content-Length: {body.Length}\r\n", token);
            await stream.WriteAsync(body, token);
        });
        return server;
    }

    /// <summary>
    /// The first four targets are well-formed addresses with a scheme that is not allowed. The last
    /// two, a broken address and an empty one, count as no usable location.
    /// </summary>
    public static TheoryData<string, string> BadRedirects => new()
    {
        { "file:///etc/passwd", "not an http or https address" },
        { "data:application/json,{}", "not an http or https address" },
        { "ftp://127.0.0.1/ads.json", "not an http or https address" },
        { "javascript:alert(1)", "not an http or https address" },
        { "http://[::1", "without saying where" },
        { "", "without saying where" },
    };

    [Theory]
    [MemberData(nameof(BadRedirects))]
    public void A_redirect_anywhere_but_http_is_a_failed_download_that_says_why(string target, string named)
    {
        using var server = Redirecting(_ => target);
        var result = TextDownload.Fetch(server.Url, Deadline, Cap);
        Assert.False(result.Succeeded);
        Assert.Contains(named, result.Failure, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("absolute")]
    [InlineData("relative")]
    [InlineData("scheme-less")]
    public void Redirects_to_http_addresses_are_followed(string form)
    {
        using var server = Redirecting(s => form switch
        {
            "absolute" => $"http://127.0.0.1:{s.Port}/moved.json",
            "relative" => "/moved.json",
            _ => $"//127.0.0.1:{s.Port}/moved.json",
        }, redirects: 2);
        var result = TextDownload.Fetch(server.Url, Deadline, Cap);
        Assert.True(result.Succeeded, result.Failure);
        Assert.Equal("{\"OtherBanner\":\"false\"}", result.Text);
        // Two redirects and the final document make three requests.
        Assert.Equal(3, server.Requests);
    }

    [Fact]
    public void Endless_redirects_stop_after_a_few()
    {
        // The server redirects to its own address without end, so only the client's limit can stop
        // the loop.
        using var server = Redirecting(s => s.Url);
        var result = TextDownload.Fetch(server.Url, Deadline, Cap);
        Assert.False(result.Succeeded);
        Assert.Contains("redirects", result.Failure, StringComparison.Ordinal);
        // The first request is not a redirect, so the server sees one more than the number of
        // redirects followed.
        Assert.Equal(TextDownload.MaxRedirects + 1, server.Requests);
    }
}
