using System.Net;
using System.Net.Sockets;
using System.Text;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Net;

/// <summary>The transport against a loopback peer that answers each request with bytes a test scripts.</summary>
public sealed class HttpClientTransportTests : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Queue<byte[]?> _answers = new();
    private readonly Thread _peer;

    public HttpClientTransportTests()
    {
        _listener.Start();
        _peer = new Thread(Serve) { IsBackground = true };
        _peer.Start();
    }

    private string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/route";

    public void Dispose() => _listener.Stop();

    private static byte[] Answer(string head, byte[] body) => [.. Encoding.ASCII.GetBytes(head.ReplaceLineEndings("\r\n") + "\r\n\r\n"), .. body];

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

    // Reads each request (headers and a Content-Length body) and sends the next scripted answer; a null
    // answer never comes.
    private void Serve()
    {
        try
        {
            while (true)
            {
                using var socket = _listener.AcceptSocket();
                var buffer = new byte[1 << 16];
                var have = 0;
                while (true)
                {
                    var read = socket.Receive(buffer, have, buffer.Length - have, SocketFlags.None);
                    if (read == 0)
                        break;
                    have += read;
                    var text = Encoding.ASCII.GetString(buffer, 0, have);
                    var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
                    if (end < 0)
                        continue;
                    var length = text.IndexOf("Content-Length: ", StringComparison.OrdinalIgnoreCase) is var at and >= 0
                        ? int.Parse(text.AsSpan(at + 16, text.IndexOf('\r', at) - at - 16)) : 0;
                    if (have < end + 4 + length)
                        continue;
                    have = 0;
                    byte[]? answer;
                    lock (_answers)
                        answer = _answers.Dequeue();
                    if (answer is not null)
                        socket.Send(answer);
                }
            }
        }
        catch (SocketException)
        {
            // The listener stopped.
        }
    }

    private void Script(params byte[]?[] answers)
    {
        lock (_answers)
            foreach (var answer in answers)
                _answers.Enqueue(answer);
    }

    [Fact]
    public async Task Answers_read_as_text_by_their_charset_with_status_and_headers()
    {
        var large = Encoding.UTF8.GetBytes("\uFEFF" + string.Concat(Enumerable.Repeat("héllo ", 2000)));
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
        Assert.Equal(("HTTP/1.1 404 Not Found", "gone", 404, "gone"), (missing.Error, missing.Text, missing.StatusCode, missing.Headers["x-reason"]));
        Assert.Equal((null, ""), (empty.Error, empty.Text));
    }

    [Fact]
    public async Task An_answer_that_never_comes_times_out_and_the_next_exchange_is_timed_afresh()
    {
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
        Assert.Equal("not an http address", (await transport.SendAsync("ftp://127.0.0.1/x", null, [])).Error);
    }
}
