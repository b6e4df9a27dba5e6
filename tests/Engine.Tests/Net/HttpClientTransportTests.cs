/*
 * Runs HttpClientTransport over real sockets against a peer on loopback that the test scripts. A
 * test queues answers with Script, sends requests, then checks the exchanges it got and, through
 * Requests, what the peer saw. Serve runs on a background thread: it reads one whole request,
 * notes it, takes one queued step and sends that step's bytes. Both the queue and the list of
 * requests are guarded by a lock on _answers. Steps must be queued before the request that needs
 * them, because an empty queue makes the peer close the connection without answering.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Net;

/// <summary>The transport against a loopback peer that answers each request with bytes a test scripts.</summary>
public sealed class HttpClientTransportTests : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so instances running side by side don't collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Also the lock object for _requests, so noting a request and taking its step happen as one.
    /// </summary>
    private readonly Queue<Step> _answers = new();
    /// <summary>
    /// Connection counts accepted sockets from 0. Text is decoded as ASCII, so a byte above 0x7F
    /// shows as a question mark.
    /// </summary>
    private readonly List<(int Connection, string Text)> _requests = [];
    private readonly Thread _peer;

    /// <summary>
    /// The listener starts before the thread: AcceptSocket on a listener not yet started throws
    /// InvalidOperationException, which Serve would take for the end and leave with nothing served.
    /// </summary>
    public HttpClientTransportTests()
    {
        _listener.Start();
        _peer = new Thread(Serve) { IsBackground = true };
        _peer.Start();
    }

    // What the peer does with the next request: sends the bytes (none: never answers), then closes the
    // connection when asked to.
    private sealed record Step(byte[]? Bytes, bool Close = false);

    /// <summary>
    /// The real port is known while the listener runs, so a test that stops the listener must read
    /// this first.
    /// </summary>
    private int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    private string Url => $"http://127.0.0.1:{Port}/route";

    /// <summary>
    /// Stopping makes the peer's pending or next AcceptSocket throw, which is how the Serve loop
    /// ends.
    /// </summary>
    public void Dispose() => _listener.Stop();

    /// <summary>
    /// Heads are written with plain newlines and turned into CRLF here, with the blank line added.
    /// The body is appended as raw bytes, so it may hold any charset, or chunk framing.
    /// </summary>
    private static byte[] Answer(string head, byte[] body) => [.. Encoding.ASCII.GetBytes(head.ReplaceLineEndings("\r\n") + "\r\n\r\n"), .. body];

    /// <summary>
    /// Counts characters as bytes, which holds for ASCII text alone.
    /// </summary>
    private static byte[] Ok(string text) => Answer($"HTTP/1.1 200 OK\nContent-Length: {text.Length}", Encoding.ASCII.GetBytes(text));

    /// <summary>
    /// The body needs at least 2 bytes: with 1, the first chunk would have size 0, which ends a
    /// chunked body. Sizes are in hex, and an odd length puts the extra byte in the second chunk:
    /// 14,003 bytes go as 1b59 (7,001) and 1b5a (7,002).
    /// </summary>
    private static byte[] Chunked(byte[] body)
    {
        // Two chunks, so the body arrives in pieces with no length ahead.
        var half = body.Length / 2;
        return
        [
            .. Encoding.ASCII.GetBytes($"{half:x}\r\n"), .. body[..half], .. "\r\n"u8,
            .. Encoding.ASCII.GetBytes($"{body.Length - half:x}\r\n"), .. body[half..], .. "\r\n0\r\n\r\n"u8,
        ];
    }

    // Reads each request (headers and a Content-Length body), notes it with its connection's number and
    // takes the next scripted step.
    private void Serve()
    {
        try
        {
            // One connection is served at a time: the next is accepted once the current one is
            // closed by either side. A second connection opened while the first is still held
            // would wait unanswered.
            for (var connection = 0; ; connection++)
            {
                using var socket = _listener.AcceptSocket();
                // A request with its body must fit in these 65,536 bytes. With the buffer full,
                // Receive is asked for 0 bytes and returns 0, which reads as a closed connection.
                var buffer = new byte[1 << 16];
                var have = 0;
                while (true)
                {
                    // TCP may deliver a request in pieces, so bytes pile up in the buffer and the
                    // text is decoded again from its start after each read.
                    var read = socket.Receive(buffer, have, buffer.Length - have, SocketFlags.None);
                    if (read == 0)
                        break;
                    have += read;
                    var text = Encoding.ASCII.GetString(buffer, 0, have);
                    var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
                    if (end < 0)
                        continue;
                    // The header name with its colon and space is 16 characters, so the number
                    // runs from there to the next carriage return. A request without the header,
                    // such as a GET, counts as having no body.
                    var length = text.IndexOf("Content-Length: ", StringComparison.OrdinalIgnoreCase) is var at and >= 0
                        ? int.Parse(text.AsSpan(at + 16, text.IndexOf('\r', at) - at - 16)) : 0;
                    // ASCII decoding gives one character per byte, so the index of the blank line
                    // can be added to byte counts: head, 4 bytes of CRLF CRLF, then body.
                    if (have < end + 4 + length)
                        continue;
                    // The next request overwrites this one. That works because the client waits
                    // for an answer before it sends again on the same connection.
                    have = 0;
                    Step step;
                    // The request is noted before its answer goes out, so a test that has its
                    // answer also finds the request in Requests.
                    lock (_answers)
                    {
                        _requests.Add((connection, text));
                        step = _answers.TryDequeue(out var next) ? next : new Step(null, Close: true);
                    }
                    // Null bytes without Close leave the client waiting on an open connection,
                    // which is how a time-out is staged.
                    if (step.Bytes is not null)
                        socket.Send(step.Bytes);
                    // Leaving the inner loop disposes the socket, and the outer loop then accepts
                    // the next connection under the next number.
                    if (step.Close)
                        break;
                }
            }
        }
        catch (Exception e) when (e is SocketException or InvalidOperationException)
        {
            // The listener stopped.
        }
    }

    /// <summary>
    /// Keeps the connection open after each answer. A null entry is a request that is never
    /// answered.
    /// </summary>
    private void Script(params byte[]?[] answers)
    {
        lock (_answers)
            foreach (var answer in answers)
                _answers.Enqueue(new Step(answer));
    }

    /// <summary>
    /// For scripts in which the peer must close the connection itself.
    /// </summary>
    private void Script(params Step[] steps)
    {
        lock (_answers)
            foreach (var step in steps)
                _answers.Enqueue(step);
    }

    /// <summary>
    /// Hands out a snapshot taken under the lock, since the peer's thread may still be adding.
    /// </summary>
    private (int Connection, string Text)[] Requests()
    {
        lock (_answers)
            return [.. _requests];
    }

    [Fact]
    public async Task Answers_read_as_text_by_their_charset_with_status_and_headers()
    {
        // A 3-byte mark and 2000 times 7 bytes (é takes two) make 14,003 bytes. The expected text
        // has no mark, so decoding must drop it, and the answer names no charset, so UTF-8 must be
        // assumed.
        var large = Encoding.UTF8.GetBytes("\uFEFF" + string.Concat(Enumerable.Repeat("héllo ", 2000)));
        // 0xE9 alone is é in iso-8859-1 but invalid in UTF-8, so the second answer reads right
        // only if its charset is followed.
        Script(
            Answer("HTTP/1.1 200 OK\nContent-Type: application/json\nTransfer-Encoding: chunked", Chunked(large)),
            Answer("HTTP/1.1 200 OK\nContent-Type: text/plain; charset=iso-8859-1\nContent-Length: 3", [0x63, 0x61, 0xE9]),
            Answer("HTTP/1.1 404 Not Found\nContent-Type: text/plain; charset=utf-8\nX-Reason: gone\nContent-Length: 4", "gone"u8.ToArray()),
            Answer("HTTP/1.1 200 OK\nContent-Length: 0", []));
        using var transport = new HttpClientTransport();
        KeyValuePair<string, string>[] json = [new("Content-Type", "application/json")];

        var chunked = await transport.SendAsync(Url, "{}"u8.ToArray(), json);
        var latin = await transport.SendAsync(Url, null, []);
        var missing = await transport.SendAsync(Url, null, []);
        var empty = await transport.SendAsync(Url, null, []);

        Assert.Equal((null, string.Concat(Enumerable.Repeat("héllo ", 2000)), 200), (chunked.Error, chunked.Text, chunked.StatusCode));
        Assert.Equal((null, "caé"), (latin.Error, latin.Text));
        // A 404 doesn't throw: the status line becomes the error, and the body and headers stay
        // readable. The lookup in lower case shows that header names ignore case.
        Assert.Equal(("HTTP/1.1 404 Not Found", "gone", 404, "gone"), (missing.Error, missing.Text, missing.StatusCode, missing.Headers["x-reason"]));
        Assert.Equal((null, ""), (empty.Error, empty.Text));
    }

    [Fact]
    public async Task Each_answer_keeps_its_own_date_when_only_the_date_changes_from_the_last()
    {
        // The server's form once, a second later, a day later; forms that don't read back the same.
        string[] dates = ["Sun, 27 Dec 2026 23:28:49 GMT", "Sun, 27 Dec 2026 23:28:50 GMT", "Mon, 28 Dec 2026 00:00:00 GMT",
            "Mon, 28 Dec 2026 00:00:00 UTC", "Mon, 28 Dec 2026 00:00:01 GMT", "Mon, 28 Dec 2026 0:00:02 GMT", "Monday, 28-Dec-26 00:00:03 GMT", "Mon, 28 Dec 2026 00:00:04 GMT"];
        // Nothing but the date differs between the answers, so headers carried over from the
        // answer before would show as a repeated date.
        Script([.. dates.Select(d => Answer($"HTTP/1.1 404 Not Found\nDate: {d}\nServer: Kestrel\nContent-Length: 4", "gone"u8.ToArray()))]);
        using var transport = new HttpClientTransport();
        var exchanges = new List<HttpExchange>();
        foreach (var _ in dates)
            exchanges.Add(await transport.SendAsync(Url, null, []));

        // Read only once all have come: an earlier answer's headers are its own.
        Assert.Equal(dates, exchanges.Select(e => e.Headers["date"]));
        // Three headers are sent and two counted: Date and Server are there, Content-Length is
        // not.
        Assert.All(exchanges, e => Assert.Equal(("HTTP/1.1 404 Not Found", "gone", 404, "Kestrel", 2), (e.Error, e.Text, e.StatusCode, e.Headers["Server"], e.Headers.Count)));
    }

    [Fact]
    public async Task Answers_that_come_back_the_same_or_differ_by_a_byte_each_read_as_sent()
    {
        var large = new string('a', 3000);
        // Neighbours are equal, equal in length but different in the last byte, a prefix, empty,
        // or much longer. Text reused after comparing just the length or the beginning would be
        // caught.
        string[] texts = [large, large, large[..^1] + "b", large[..100], "", large, new string('c', 20_000), new string('c', 20_000), large];
        Script([.. texts.Select(Ok)]);
        using var transport = new HttpClientTransport();
        foreach (var text in texts)
            Assert.Equal(text, (await transport.Send(Url, null, [])).Text);
    }

    [Fact]
    public async Task An_answer_not_yet_read_keeps_its_own_while_later_sends_come_and_go_and_is_read_once()
    {
        Script(Ok("a"), Ok("b"), Ok("c"));
        using var transport = new HttpClientTransport();
#pragma warning disable CA2012
        var first = transport.Send(Url, null, []);
        // Polling IsCompleted waits for the answer without taking the result. Without the wait,
        // the next send could open a second connection, which the peer doesn't accept while it
        // holds the first.
        while (!first.IsCompleted)
            await Task.Delay(1);
        Assert.Equal("b", (await transport.Send(Url, null, [])).Text);
        Assert.Equal("c", (await transport.Send(Url, null, [])).Text);
        Assert.Equal("a", (await first).Text);
        // The result can be taken once: a second await must throw rather than hand out another
        // exchange's answer.
        await Assert.ThrowsAsync<InvalidOperationException>(async () => await first);
#pragma warning restore CA2012
    }

    [Fact]
    public async Task An_answer_that_never_comes_times_out_and_the_next_exchange_is_timed_afresh()
    {
        // The null leaves the first request hanging until the 300 ms limit. The other two answers
        // are for the exchanges after it.
        Script(null, Answer("HTTP/1.1 200 OK\nContent-Length: 2", "OK"u8.ToArray()), Answer("HTTP/1.1 200 OK\nContent-Length: 3", "yes"u8.ToArray()));
        using var transport = new HttpClientTransport(TimeSpan.FromMilliseconds(300));

        var lost = await transport.SendAsync(Url, null, []);
        var next = await transport.SendAsync(Url, null, []);
        // The second one's time-out source served an exchange that ended in time and is kept: it must
        // not fire into the third.
        await Task.Delay(400);
        var third = await transport.SendAsync(Url, null, []);

        Assert.Equal("timed out", lost.Error);
        Assert.Equal((null, "OK"), (next.Error, next.Text));
        Assert.Equal((null, "yes"), (third.Error, third.Text));
        // The address is turned down by its scheme and comes back as an error in the exchange, not
        // as an exception.
        Assert.Equal("not an http address", (await transport.SendAsync("ftp://127.0.0.1/x", null, [])).Error);
    }

    [Fact]
    public async Task Requests_go_out_byte_for_byte_and_one_kept_connection_serves_them_in_turn()
    {
        Script(Ok("one"), Ok("two"), Ok("three"));
        using var transport = new HttpClientTransport();
        KeyValuePair<string, string>[] headers = [new("Content-Type", "application/json"), new("X-Account", "player-1"), new("Authorization", "Bearer s3cret")];

        // The body is 11 bytes, as é takes two in UTF-8, which gives the Content-Length of 11 and
        // the two question marks expected below.
        var post = await transport.SendAsync(Url + "?a=1", "{\"Id\":\"é\"}"u8.ToArray(), headers);
        // A null body makes the request a GET. The slice leaves out Content-Type, which describes
        // a body.
        var get = await transport.SendAsync(Url, null, headers[1..]);
        var bare = await transport.SendAsync(Url, null, []);

        Assert.Equal(("one", "two", "three"), (post.Text, get.Text, bare.Text));
        // Content-Type was passed first but goes out after the other headers, next to
        // Content-Length. Connection 0 throughout shows the three requests shared one connection.
        Assert.Equal(
        [
            (0, $"POST /route?a=1 HTTP/1.1\r\nHost: 127.0.0.1:{Port}\r\nX-Account: player-1\r\nAuthorization: Bearer s3cret\r\nContent-Type: application/json\r\nContent-Length: 11\r\n\r\n{{\"Id\":\"??\"}}"),
            (0, $"GET /route HTTP/1.1\r\nHost: 127.0.0.1:{Port}\r\nX-Account: player-1\r\nAuthorization: Bearer s3cret\r\n\r\n"),
            (0, $"GET /route HTTP/1.1\r\nHost: 127.0.0.1:{Port}\r\n\r\n"),
        ], Requests());
    }

    // A connection closed before any byte of its answer is tried again on a new one, three times at most
    // (the server may have closed it between two requests); a cut answer is not.
    public static TheoryData<string, byte[], int, string> CutAnswers() => new()
    {
        { "closed with no answer", [], 4, "An error occurred while sending the request." },
        { "half a head", "HTTP/1.1 200 OK\r\nContent-Len"u8.ToArray(), 1, "An error occurred while sending the request." },
        { "not a status line", "SPDY/1 200 OK\r\n\r\n"u8.ToArray(), 1, "Received an invalid status line: 'SPDY/1 200 OK'." },
        { "half a body", "HTTP/1.1 200 OK\r\nContent-Length: 10\r\n\r\nhello"u8.ToArray(), 1, "The response ended prematurely, with at least 5 additional bytes expected. (ResponseEnded)" },
        { "half a chunk", "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\na\r\nhello"u8.ToArray(), 1, "The response ended prematurely. (ResponseEnded)" },
    };

    [Theory]
    [MemberData(nameof(CutAnswers))]
    public async Task A_cut_answer_fails_with_the_stacks_text_and_the_next_exchange_takes_a_new_connection(string what, byte[] cut, int connections, string error)
    {
        // One cut step is queued for each attempt expected, then a whole answer. With too few or
        // too many attempts the steps fall out of line and the later assertions fail.
        Script([.. Enumerable.Repeat(new Step(cut, Close: true), connections), new Step(Ok("next"))]);
        using var transport = new HttpClientTransport();

        var failed = await Outcome(transport.SendAsync(Url, null, []));
        var next = await transport.SendAsync(Url, null, []);

        Assert.Equal((error, 0), (failed.Error, failed.StatusCode));
        Assert.Equal((null, "next"), (next.Error, next.Text));
        // With no answer at all, the first try and three more use connections 0 to 3, and the next
        // exchange gets 4. The other cases fail on 0 and go on with 1.
        Assert.Equal(Enumerable.Range(0, connections + 1), Requests().Select(r => r.Connection));
        // The name labels the case in the test output and plays no part in the exchange.
        Assert.False(string.IsNullOrEmpty(what));
    }

    // As the game reads an exchange: a faulted one by its innermost message.
    private static async Task<HttpExchange> Outcome(Task<HttpExchange> exchange)
    {
        // Gives a thrown failure the same shape as one reported in the exchange, so a test can
        // compare Error either way.
        try
        {
            return await exchange;
        }
        catch (Exception e)
        {
            return HttpExchange.Failed(e.GetBaseException().Message);
        }
    }

    [Fact]
    public async Task A_kept_connection_the_server_let_go_is_replaced_and_a_refused_one_is_said()
    {
        // Closed after an answer (a server stopping, an idle limit), and closed on the next request
        // before any answer: both are sent again on a new connection. An answer that says close is
        // followed.
        Script(new Step(Ok("one"), Close: true), new Step(Ok("two")), new Step(null, Close: true), new Step(Ok("three")),
            new Step(Answer("HTTP/1.1 200 OK\nConnection: close\nContent-Length: 4", "four"u8.ToArray())), new Step(Ok("five")));
        using var transport = new HttpClientTransport();

        string[] texts = [(await transport.SendAsync(Url, null, [])).Text];
        // Gives the peer's close time to reach the client, so the next send meets a connection
        // already closed.
        await Task.Delay(50);
        for (var i = 0; i < 4; i++)
            texts = [.. texts, (await transport.SendAsync(Url, null, [])).Text];

        Assert.Equal(["one", "two", "three", "four", "five"], texts);
        // Five answers take six requests: "one" on 0, "two" on 1, the unanswered try on 1, "three"
        // and "four" on 2, "five" on 3. The peer doesn't close after "four", so the move to 3
        // comes from the client following the header.
        Assert.Equal([0, 1, 1, 2, 2, 3], Requests().Select(r => r.Connection));
        // Read before the stop, while the listener still has its port.
        var (url, port) = (Url, Port);
        _listener.Stop();
        // Connection 3 is still open and the peer still reads it. The request arrives there, the
        // empty queue makes the peer close, and the retry on a new connection meets the stopped
        // listener.
        var refused = await transport.SendAsync(url, null, []);
        Assert.Equal(($"Connection refused (127.0.0.1:{port})", 0), (refused.Error, refused.StatusCode));
    }
}
