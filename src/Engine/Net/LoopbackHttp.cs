using System.Buffers.Text;
using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Threading.Tasks.Sources;
using System.Text;

namespace Korvane.Engine;

/// <summary>
/// HTTP/1.1 to a loopback address (our own server beside the game) on kept-alive sockets: each request
/// is written from a buffer its connection keeps and the answer is read in place. It writes the bytes
/// .NET's stack writes for the game's requests and ends as the stack does (its texts, its retries);
/// what it does not speak (https, named hosts, unusual headers) the transport leaves to the stack.
/// </summary>
internal sealed class LoopbackHttp : IDisposable
{
    // As the stack: a request whose connection closed before any byte of its answer is sent again on a
    // new one (the server may have let the connection go between two requests), three times at most.
    private const int MaxRetries = 3;
    private const int MaxHeadBytes = 64 * 1024;
    private const int MaxBodyBytes = 16 << 20;
    private const int MaxIdlePerServer = 16;
    // The stack lets a connection idle for a minute go; the server's own limit is longer.
    private static readonly TimeSpan IdleLimit = TimeSpan.FromMinutes(1);

    private const string SendFailed = "An error occurred while sending the request.";

    private readonly Dictionary<IPEndPoint, Stack<Connection>> _idle = [];
    private bool _disposed;

    /// <summary>Where a loopback address's requests go, and their first lines as the stack writes them.</summary>
    internal sealed class Target
    {
        private Target(Uri uri, IPAddress address)
        {
            EndPoint = new IPEndPoint(address, uri.Port);
            Server = $"{uri.IdnHost}:{uri.Port}";
            var head = $" {uri.PathAndQuery} HTTP/1.1\r\nHost: {uri.Authority}\r\n";
            Get = Encoding.ASCII.GetBytes("GET" + head);
            Post = Encoding.ASCII.GetBytes("POST" + head);
        }

        public IPEndPoint EndPoint { get; }

        /// <summary>The server as a failed connection names it.</summary>
        public string Server { get; }

        public byte[] Get { get; }

        public byte[] Post { get; }

        /// <summary>A target for plain http to a loopback address given by number, else null.</summary>
        public static Target? For(Uri uri) =>
            uri.Scheme == Uri.UriSchemeHttp && uri.HostNameType is UriHostNameType.IPv4 or UriHostNameType.IPv6
            && IPAddress.TryParse(uri.DnsSafeHost, out var address) && IPAddress.IsLoopback(address)
                ? new Target(uri, address)
                : null;
    }

    /// <summary>
    /// Headers this client writes as the stack does: distinct names that are plain tokens (none the
    /// framing's own), values of visible ASCII with no space at either end.
    /// </summary>
    public static bool Speaks(IReadOnlyList<KeyValuePair<string, string>> headers)
    {
        for (var i = 0; i < headers.Count; i++)
        {
            var (name, value) = headers[i];
            if (name.Length == 0 || !IsToken(name) || value.Length == 0 || value[0] == ' ' || value[^1] == ' '
                || name.Equals("Host", StringComparison.OrdinalIgnoreCase) || name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)
                || name.Equals("Transfer-Encoding", StringComparison.OrdinalIgnoreCase) || name.Equals("Connection", StringComparison.OrdinalIgnoreCase))
                return false;
            foreach (var c in value)
                if (c is < ' ' or > '~')
                    return false;
            for (var j = 0; j < i; j++)
                if (headers[j].Key.Equals(name, StringComparison.OrdinalIgnoreCase))
                    return false;
        }
        return true;
    }

    private static bool IsToken(string name)
    {
        foreach (var c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_')
                return false;
        return true;
    }

    /// <summary>
    /// The exchange, timed by one of <paramref name="timers"/>: the request is written on the caller's
    /// thread when a kept connection is there (tens of microseconds, where a worker woken for it began a
    /// quarter of a millisecond later, while a headless frame waited for the answer), the answer read on a
    /// worker, woken meanwhile. Its answer is read once: reading it hands its send back for a later one.
    /// </summary>
    public ValueTask<HttpExchange> Send(Target target, byte[]? body, IReadOnlyList<KeyValuePair<string, string>> headers, ExchangeTimers timers)
    {
        var send = Sending.Start(this, target, body, headers, timers);
        var exchange = send.Exchange;
        send.WriteAhead();
        ThreadPool.UnsafeQueueUserWorkItem(send, preferLocal: false);
        return exchange;
    }

    /// <summary>
    /// One send: the worker's item that reads the answer and the source of the caller's answer. Kept
    /// for a later send once its answer has been read, so a send makes nothing of its own (a task for
    /// each answer was 72 B a score report). The reading's state lives in a pooled box taken where the
    /// exchange first waits: on a worker, whose last answer gave one back (on the caller's thread, none
    /// ever came back to it, and each report made a box of 296 B).
    /// </summary>
    private sealed class Sending : IThreadPoolWorkItem, IValueTaskSource<HttpExchange>
    {
        private const int MaxSpare = 16;
        private static readonly Stack<Sending> Spare = new();

        private readonly Action _onExchanged;
        private LoopbackHttp? _client;
        private Target? _target;
        private byte[]? _body;
        private IReadOnlyList<KeyValuePair<string, string>>? _headers;
        private ExchangeTimers? _timers;
        private CancellationTokenSource? _timer;
        private ManualResetValueTaskSourceCore<HttpExchange> _answer;
        private ConfiguredValueTaskAwaitable<HttpExchange>.ConfiguredValueTaskAwaiter _exchange;
        // Set once the answer is read and the send kept: read again, it is refused (it may serve another by then).
        private bool _read;
        // A kept connection the request went out on from the caller's thread, and that send.
        private Connection? _ahead;
        private ValueTask<int> _aheadSent;
        private int _aheadLength;

        private Sending() => _onExchanged = OnExchanged;

        public ValueTask<HttpExchange> Exchange => new(this, _answer.Version);

        public static Sending Start(LoopbackHttp client, Target target, byte[]? body, IReadOnlyList<KeyValuePair<string, string>> headers, ExchangeTimers timers)
        {
            Sending? send;
            lock (Spare)
                Spare.TryPop(out send);
            send ??= new Sending();
            (send._client, send._target, send._body, send._headers, send._timers) = (client, target, body, headers, timers);
            send._read = false;
            return send;
        }

        /// <summary>On the caller's thread: the time-out starts, and the request goes out on a kept connection if one is there.</summary>
        public void WriteAhead()
        {
            _timer = _timers!.Take();
            Connection? connection = null;
            try
            {
                connection = _client!.TakeIdle(_target!.EndPoint);
                if (connection is null)
                    return;
                var length = connection.WriteRequest(_body is null ? _target.Get : _target.Post, _body, _headers!);
                // Read once, by the exchange on the worker.
#pragma warning disable CA2012
                _aheadSent = connection.Socket.SendAsync(connection.Request.AsMemory(0, length), SocketFlags.None, _timer.Token);
#pragma warning restore CA2012
                (_ahead, _aheadLength) = (connection, length);
            }
            catch (Exception)
            {
                // The worker takes another connection and says what fails there.
                connection?.Dispose();
            }
        }

        public void Execute()
        {
            try
            {
                var (ahead, aheadSent, aheadLength) = (_ahead, _aheadSent, _aheadLength);
                (_ahead, _aheadSent) = (null, default);
                // Its awaiter is read once, in OnExchanged, as an await would.
#pragma warning disable CA2012
                _exchange = _client!.Exchange(_target!, _body, _headers!, ahead, aheadSent, aheadLength, _timer!.Token).ConfigureAwait(false).GetAwaiter();
#pragma warning restore CA2012
            }
            catch (Exception e)
            {
                Finish(null, e);
                return;
            }
            if (_exchange.IsCompleted)
                OnExchanged();
            else
                _exchange.UnsafeOnCompleted(_onExchanged);
        }

        private void OnExchanged()
        {
            HttpExchange? answer = null;
            Exception? failure = null;
            try
            {
                answer = _exchange.GetResult();
            }
            catch (OperationCanceledException)
            {
                answer = HttpExchange.Failed("timed out");
            }
            catch (Exception e)
            {
                failure = e;
            }
            Finish(answer, failure);
        }

        private void Finish(HttpExchange? answer, Exception? failure)
        {
            if (_timer is { } timer)
                _timers!.Keep(timer);
            (_client, _target, _body, _headers, _timers, _timer, _exchange) = (null, null, null, null, null, null, default);
            if (failure is null)
                _answer.SetResult(answer!);
            else
                _answer.SetException(failure);
        }

        public ValueTaskSourceStatus GetStatus(short token) => _answer.GetStatus(token);

        public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
            _answer.OnCompleted(continuation, state, token, flags);

        public HttpExchange GetResult(short token)
        {
            if (_read || _answer.GetStatus(token) == ValueTaskSourceStatus.Pending)
                throw new InvalidOperationException("An exchange's answer is read once, after it is in");
            _read = true;
            try
            {
                return _answer.GetResult(token);
            }
            finally
            {
                // The next send's version refuses this one's token.
                _answer.Reset();
                lock (Spare)
                    if (Spare.Count < MaxSpare)
                        Spare.Push(this);
            }
        }
    }

    // Its state is a pooled box: an exchange then makes only the caller's task.
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    private async ValueTask<HttpExchange> Exchange(Target target, byte[]? body, IReadOnlyList<KeyValuePair<string, string>> headers,
        Connection? ahead, ValueTask<int> aheadSent, int aheadLength, CancellationToken cancel)
    {
        for (var attempt = 0; ; attempt++)
        {
            // The first attempt reads the answer to the request the caller's thread sent, when it sent one.
            var sentAhead = attempt == 0 && ahead is not null;
            Connection? connection = sentAhead ? ahead : TakeIdle(target.EndPoint);
            if (connection is null)
            {
                var socket = new Socket(target.EndPoint.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    await socket.ConnectAsync(target.EndPoint, cancel).ConfigureAwait(false);
                }
                catch (SocketException e)
                {
                    socket.Dispose();
                    return HttpExchange.Failed($"{e.Message} ({target.Server})");
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
                connection = new Connection(socket, target.EndPoint);
            }
            var (kept, answered) = (false, false);
            try
            {
                var length = sentAhead ? aheadLength : connection.WriteRequest(body is null ? target.Get : target.Post, body, headers);
                for (var sent = sentAhead ? await aheadSent.ConfigureAwait(false) : 0; sent < length;)
                    sent += await connection.Socket.SendAsync(connection.Request.AsMemory(sent, length - sent), SocketFlags.None, cancel).ConfigureAwait(false);
                Head head;
                while (true)
                {
                    // The head, whole in the buffer; an interim answer (1xx) is passed over.
                    while (!connection.TryReadHead(out head))
                    {
                        var read = connection.Received(await connection.Socket.ReceiveAsync(connection.Room(), SocketFlags.None, cancel).ConfigureAwait(false));
                        if (read == 0)
                            throw new Broken(SendFailed, retry: !answered);
                        answered = true;
                    }
                    if (head.Status is < 100 or >= 200 or 101)
                        break;
                    connection.Start = head.End;
                }
                var utf8 = connection.Note(head);
                connection.Start = head.End;
                int bodyStart, bodyLength;
                if (head.Chunked)
                {
                    connection.Body.Clear();
                    while (!connection.TryReadChunks())
                    {
                        if (connection.Received(await connection.Socket.ReceiveAsync(connection.Room(), SocketFlags.None, cancel).ConfigureAwait(false)) == 0)
                            throw new Broken("The response ended prematurely. (ResponseEnded)");
                    }
                    (bodyStart, bodyLength) = (-1, connection.Body.Count);
                }
                else if (head.Length >= 0)
                {
                    if (head.Length > MaxBodyBytes)
                        throw new Broken(TooLarge);
                    var want = (int)head.Length;
                    while (connection.End - connection.Start < want)
                    {
                        if (connection.Received(await connection.Socket.ReceiveAsync(connection.Room(want), SocketFlags.None, cancel).ConfigureAwait(false)) == 0)
                            throw new Broken($"The response ended prematurely, with at least {want - (connection.End - connection.Start)} additional bytes expected. (ResponseEnded)");
                    }
                    (bodyStart, bodyLength) = (connection.Start, want);
                }
                else
                {
                    // No length: the body runs to the end of the connection.
                    connection.Body.Clear();
                    connection.Body.AddRange(connection.Buffer.AsSpan(connection.Start, connection.End - connection.Start));
                    connection.Start = connection.End;
                    int read;
                    while ((read = connection.Received(await connection.Socket.ReceiveAsync(connection.Room(), SocketFlags.None, cancel).ConfigureAwait(false))) > 0)
                    {
                        connection.Body.AddRange(connection.Buffer.AsSpan(connection.Start, read));
                        connection.Start = connection.End;
                        if (connection.Body.Count > MaxBodyBytes)
                            throw new Broken(TooLarge);
                    }
                    (bodyStart, bodyLength) = (-1, connection.Body.Count);
                }
                var bytes = bodyStart >= 0 ? connection.Buffer.AsSpan(bodyStart, bodyLength) : System.Runtime.InteropServices.CollectionsMarshal.AsSpan(connection.Body);
                HttpExchange exchange;
                if (utf8)
                {
                    exchange = connection.Exchange(connection.Text(bytes));
                }
                else
                {
                    var copy = bytes.ToArray();
                    exchange = await StackText(connection, copy, cancel).ConfigureAwait(false);
                }
                if (bodyStart >= 0)
                    connection.Start += bodyLength;
                // Kept only when the answer was framed and ended where the bytes did.
                kept = head.KeepAlive && (head.Chunked || head.Length >= 0) && connection.Start == connection.End && Return(connection);
                return exchange;
            }
            catch (Broken e) when (e.Retry && attempt < MaxRetries)
            {
                // Sent again on a new connection.
            }
            catch (Broken e)
            {
                return HttpExchange.Failed(e.Message);
            }
            catch (SocketException e)
            {
                // A connection reset: before any answer it is one the server let go.
                if (attempt < MaxRetries && !answered)
                    continue;
                return HttpExchange.Failed($"Unable to read data from the transport connection: {e.Message}.");
            }
            finally
            {
                if (!kept)
                    connection.Dispose();
            }
        }
    }

    private const string TooLarge = "The response is larger than 16 MB.";

    /// <summary>A body in another charset, decoded by the stack as it decodes its own answers.</summary>
    private static async Task<HttpExchange> StackText(Connection connection, byte[] bytes, CancellationToken cancel)
    {
        using var content = new ByteArrayContent(bytes);
        content.Headers.TryAddWithoutValidation("Content-Type", connection.LastContentType);
        var text = await content.ReadAsStringAsync(cancel).ConfigureAwait(false);
        return connection.Exchange(text);
    }

    private Connection? TakeIdle(IPEndPoint server)
    {
        while (true)
        {
            Connection? connection;
            lock (_idle)
            {
                if (!_idle.TryGetValue(server, out var idle) || !idle.TryPop(out connection))
                    return null;
            }
            // One the server closed (or that holds bytes nobody asked for), or idle too long, is let go.
            if (!connection.Socket.Poll(0, SelectMode.SelectRead) && Environment.TickCount64 - connection.IdleSince < IdleLimit.TotalMilliseconds)
                return connection;
            connection.Dispose();
        }
    }

    private bool Return(Connection connection)
    {
        connection.IdleSince = Environment.TickCount64;
        connection.Start = connection.End = 0;
        lock (_idle)
        {
            if (_disposed)
                return false;
            if (!_idle.TryGetValue(connection.Server, out var idle))
                _idle[connection.Server] = idle = new Stack<Connection>();
            if (idle.Count >= MaxIdlePerServer)
                return false;
            idle.Push(connection);
            return true;
        }
    }

    public void Dispose()
    {
        lock (_idle)
        {
            _disposed = true;
            foreach (var idle in _idle.Values)
                while (idle.TryPop(out var connection))
                    connection.Dispose();
        }
    }

    /// <summary>A failure as the stack would say it; one with no answer yet may be sent again.</summary>
    private sealed class Broken(string message, bool retry = false) : Exception(message)
    {
        public bool Retry { get; } = retry;
    }

    /// <summary>An answer's head, as offsets into its connection's buffer.</summary>
    private struct Head
    {
        public int Begin, End, Status, ReasonStart, ReasonEnd, TypeStart, TypeEnd;
        // The one Date header's value; DateStart -1 when there is none or more than one.
        public int DateStart, DateEnd;
        // -1: no length given.
        public long Length;
        public bool Chunked, KeepAlive;
    }

    private sealed class Connection(Socket socket, IPEndPoint server) : IDisposable
    {
        public readonly Socket Socket = socket;
        public readonly IPEndPoint Server = server;
        public byte[] Request = new byte[1024];
        // Received bytes not yet read are [Start, End).
        public byte[] Buffer = new byte[4096];
        public int Start, End;
        // A body that came in chunks or with no length, put together.
        public readonly List<byte> Body = [];
        public long IdleSince;

        // The last answer's head and text, and the exchange made of them: handed out again while the
        // server repeats itself. Its date changes once a second: a head that differs from the last only
        // there keeps the last head's text, and its exchange carries the new date apart.
        private byte[] _lastHead = [];
        private string _lastHeadText = "";
        private int _lastDateAt = -1, _lastDateLength;
        private DateTime? _lastDate;
        private string? _lastError;
        private int _lastStatus;
        // The last body's bytes, in a buffer kept for the next: a tournament answer (2.2 KB) comes back the
        // same while nobody's score moved, and its text was made again each time.
        private byte[] _lastBody = [];
        private int _lastBodyLength;
        private string _lastText = "";
        private HttpExchange? _lastExchange;
        private const int MaxKeptBody = 16 * 1024;

        public int WriteRequest(byte[] firstLines, byte[]? body, IReadOnlyList<KeyValuePair<string, string>> headers)
        {
            string? contentType = null;
            var size = firstLines.Length + 2 + (body is null ? 0 : body.Length + 40);
            for (var i = 0; i < headers.Count; i++)
                size += headers[i].Key.Length + headers[i].Value.Length + 4;
            if (Request.Length < size)
                Request = new byte[Math.Max(size, Request.Length * 2)];
            var span = Request.AsSpan();
            firstLines.CopyTo(span);
            var at = firstLines.Length;
            for (var i = 0; i < headers.Count; i++)
            {
                var (name, value) = headers[i];
                // The stack writes a body's type among the body's own headers, after the request's.
                if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase))
                {
                    contentType = value;
                    continue;
                }
                at += Line(span[at..], name, value);
            }
            if (body is not null)
            {
                if (contentType is not null)
                    at += Line(span[at..], "Content-Type", contentType);
                at += Encoding.ASCII.GetBytes("Content-Length: ", span[at..]);
                Utf8Formatter.TryFormat(body.Length, span[at..], out var digits);
                at += digits;
                "\r\n"u8.CopyTo(span[at..]);
                at += 2;
            }
            "\r\n"u8.CopyTo(span[at..]);
            at += 2;
            if (body is not null)
            {
                body.CopyTo(span[at..]);
                at += body.Length;
            }
            return at;
        }

        private static int Line(Span<byte> to, string name, string value)
        {
            var at = Encoding.ASCII.GetBytes(name, to);
            ": "u8.CopyTo(to[at..]);
            at += 2;
            at += Encoding.ASCII.GetBytes(value, to[at..]);
            "\r\n"u8.CopyTo(to[at..]);
            return at + 2;
        }

        /// <summary>Where the socket's next bytes go, with room made for <paramref name="want"/> bytes from <see cref="Start"/>.</summary>
        public Memory<byte> Room(int want = 0)
        {
            if (Start == End)
                Start = End = 0;
            if (End == Buffer.Length || Buffer.Length - Start < want)
            {
                var held = End - Start;
                var needed = Math.Max(held + 1, want);
                var to = needed <= Buffer.Length ? Buffer : new byte[Math.Max(needed, Buffer.Length * 2)];
                Buffer.AsSpan(Start, held).CopyTo(to);
                (Buffer, Start, End) = (to, 0, held);
            }
            return Buffer.AsMemory(End);
        }

        /// <summary>Notes bytes read into <see cref="Room"/>; 0 is the end of the connection.</summary>
        public int Received(int read)
        {
            End += read;
            return read;
        }

        public bool TryReadHead(out Head head)
        {
            head = default;
            var bytes = Buffer.AsSpan(Start, End - Start);
            var end = bytes.IndexOf("\r\n\r\n"u8);
            if (end < 0)
            {
                if (bytes.Length > MaxHeadBytes)
                    throw new Broken($"The HTTP response headers length exceeded the set limit of {MaxHeadBytes} bytes.");
                return false;
            }
            var lineEnd = bytes.IndexOf("\r\n"u8);
            var line = bytes[..lineEnd];
            if (line.Length < 12 || !line.StartsWith("HTTP/1."u8) || !char.IsAsciiDigit((char)line[7]) || line[8] != ' '
                || !char.IsAsciiDigit((char)line[9]) || !char.IsAsciiDigit((char)line[10]) || !char.IsAsciiDigit((char)line[11])
                || (line.Length > 12 && line[12] != ' '))
                throw new Broken($"Received an invalid status line: '{Encoding.ASCII.GetString(line)}'.");
            head.Begin = Start;
            head.End = Start + end + 4;
            head.Status = (line[9] - '0') * 100 + (line[10] - '0') * 10 + (line[11] - '0');
            head.ReasonStart = Start + Math.Min(13, line.Length);
            head.ReasonEnd = Start + line.Length;
            head.Length = -1;
            head.DateStart = -1;
            var dates = 0;
            head.KeepAlive = line[7] == '1';
            var headers = bytes[(lineEnd + 2)..(end + 2)];
            var offset = Start + lineEnd + 2;
            while (!headers.IsEmpty)
            {
                var next = headers.IndexOf("\r\n"u8);
                var header = headers[..next];
                var colon = header.IndexOf((byte)':');
                if (colon <= 0)
                    throw new Broken($"Received an invalid header line: '{Encoding.ASCII.GetString(header)}'.");
                var name = header[..colon];
                var value = header[(colon + 1)..].Trim(" \t"u8);
                if (Ascii.EqualsIgnoreCase(name, "Content-Length"u8))
                {
                    if (!Utf8Parser.TryParse(value, out long length, out var used) || used != value.Length || length < 0)
                        throw new Broken("The server returned an invalid or unrecognized response.");
                    head.Length = length;
                }
                else if (Ascii.EqualsIgnoreCase(name, "Transfer-Encoding"u8))
                {
                    head.Chunked = LastToken(value, "chunked"u8);
                    if (!head.Chunked)
                        head.KeepAlive = false;
                }
                else if (Ascii.EqualsIgnoreCase(name, "Connection"u8))
                {
                    if (HasToken(value, "close"u8))
                        head.KeepAlive = false;
                }
                else if (Ascii.EqualsIgnoreCase(name, "Content-Type"u8))
                {
                    var at = ValueAt(offset, colon, header);
                    (head.TypeStart, head.TypeEnd) = (at, at + value.Length);
                }
                else if (Ascii.EqualsIgnoreCase(name, "Date"u8))
                {
                    var at = ValueAt(offset, colon, header);
                    (head.DateStart, head.DateEnd) = ++dates == 1 ? (at, at + value.Length) : (-1, -1);
                }
                offset += next + 2;
                headers = headers[(next + 2)..];
            }
            if (head.Chunked)
                head.Length = -1;
            else if (head.Length < 0 && head.Status is 204 or 304)
                head.Length = 0;
            return true;
        }

        // Where a header's value starts in the buffer, past the blanks after its colon.
        private static int ValueAt(int offset, int colon, ReadOnlySpan<byte> header) =>
            offset + colon + 1 + (header[(colon + 1)..].Length - header[(colon + 1)..].TrimStart(" \t"u8).Length);

        private static bool HasToken(ReadOnlySpan<byte> value, ReadOnlySpan<byte> token)
        {
            foreach (var range in value.Split((byte)','))
                if (Ascii.EqualsIgnoreCase(value[range].Trim(" \t"u8), token))
                    return true;
            return false;
        }

        private static bool LastToken(ReadOnlySpan<byte> value, ReadOnlySpan<byte> token)
        {
            var comma = value.LastIndexOf((byte)',');
            return Ascii.EqualsIgnoreCase(value[(comma + 1)..].Trim(" \t"u8), token);
        }

        /// <summary>Takes whole chunks out of the buffer into <see cref="Body"/>; true once the last chunk and its trailers are in.</summary>
        public bool TryReadChunks()
        {
            while (true)
            {
                var bytes = Buffer.AsSpan(Start, End - Start);
                var lineEnd = bytes.IndexOf("\r\n"u8);
                if (lineEnd < 0)
                {
                    if (bytes.Length > 1024)
                        throw new Broken("The server returned an invalid or unrecognized response.");
                    return false;
                }
                var sizeText = bytes[..lineEnd];
                var extension = sizeText.IndexOf((byte)';');
                if (extension >= 0)
                    sizeText = sizeText[..extension];
                sizeText = sizeText.Trim(" \t"u8);
                if (!Utf8Parser.TryParse(sizeText, out ulong chunk, out var used, 'x') || used != sizeText.Length || chunk > MaxBodyBytes)
                    throw new Broken(chunk > MaxBodyBytes ? TooLarge : "The server returned an invalid or unrecognized response.");
                var size = (int)chunk;
                if (size == 0)
                {
                    // Trailers, then the empty line.
                    var trailers = bytes[(lineEnd + 2)..];
                    var end = trailers.StartsWith("\r\n"u8) ? 0 : trailers.IndexOf("\r\n\r\n"u8) is var at and >= 0 ? at + 2 : -1;
                    if (end < 0)
                        return false;
                    Start += lineEnd + 2 + end + 2;
                    return true;
                }
                if (Body.Count + size > MaxBodyBytes)
                    throw new Broken(TooLarge);
                if (bytes.Length < lineEnd + 2 + size + 2)
                {
                    // Room for the whole chunk, so the next read can complete it.
                    if (Buffer.Length - Start < lineEnd + 2 + size + 2)
                    {
                        var larger = new byte[Math.Max(Buffer.Length * 2, lineEnd + 4 + size)];
                        bytes.CopyTo(larger);
                        (Buffer, Start, End) = (larger, 0, bytes.Length);
                    }
                    return false;
                }
                var data = bytes.Slice(lineEnd + 2, size);
                if (!bytes[(lineEnd + 2 + size)..].StartsWith("\r\n"u8))
                    throw new Broken("The server returned an invalid or unrecognized response.");
                Body.AddRange(data);
                Start += lineEnd + 2 + size + 2;
            }
        }

        /// <summary>The answer's content type, when it is not UTF-8.</summary>
        public string LastContentType { get; private set; } = "";

        /// <summary>
        /// Notes the answer's head (its text, status and error made only when it differs from the last);
        /// true when the body is UTF-8 (no charset, or utf-8: what the game server sends).
        /// </summary>
        public bool Note(Head head)
        {
            var headBytes = Buffer.AsSpan(head.Begin, head.End - 4 - head.Begin);
            if (!headBytes.SequenceEqual(_lastHead))
            {
                if (!TakeNewDate(head, headBytes))
                {
                    _lastHead = headBytes.ToArray();
                    _lastHeadText = Encoding.Latin1.GetString(headBytes);
                    _lastStatus = head.Status;
                    _lastError = head.Status is >= 200 and < 300 ? null : $"HTTP/1.1 {head.Status} {Encoding.Latin1.GetString(Buffer, head.ReasonStart, head.ReasonEnd - head.ReasonStart)}";
                    (_lastDateAt, _lastDateLength) = head.DateStart >= 0 ? (head.DateStart - head.Begin, head.DateEnd - head.DateStart) : (-1, 0);
                    _lastDate = null;
                }
                _lastExchange = null;
            }
            var type = Buffer.AsSpan(head.TypeStart, head.TypeEnd - head.TypeStart);
            if (IsUtf8(type))
                return true;
            LastContentType = Encoding.Latin1.GetString(type);
            return false;
        }

        /// <summary>
        /// True when the head is the last one but for its date, in the fixed form that reads back the same
        /// (the server's); the date is then noted apart and the kept head takes it in place.
        /// </summary>
        private bool TakeNewDate(Head head, ReadOnlySpan<byte> headBytes)
        {
            var (at, length) = (_lastDateAt, _lastDateLength);
            if (at < 0 || headBytes.Length != _lastHead.Length || head.DateStart - head.Begin != at || head.DateEnd - head.DateStart != length
                || !headBytes[..at].SequenceEqual(_lastHead.AsSpan(0, at)) || !headBytes[(at + length)..].SequenceEqual(_lastHead.AsSpan(at + length)))
                return false;
            var value = headBytes.Slice(at, length);
            Span<byte> again = stackalloc byte[32];
            if (!Utf8Parser.TryParse(value, out DateTime date, out var used, 'R') || used != value.Length
                || !Utf8Formatter.TryFormat(date, again, out var written, new System.Buffers.StandardFormat('R')) || !again[..written].SequenceEqual(value))
                return false;
            value.CopyTo(_lastHead.AsSpan(at));
            _lastDate = date;
            return true;
        }

        /// <summary>A UTF-8 body as text, a leading byte order mark dropped as the stack does.</summary>
        public string Text(ReadOnlySpan<byte> body)
        {
            if (body.StartsWith(Encoding.UTF8.Preamble))
                body = body[Encoding.UTF8.Preamble.Length..];
            if (body.Length > MaxKeptBody)
                return Encoding.UTF8.GetString(body);
            if (!body.SequenceEqual(_lastBody.AsSpan(0, _lastBodyLength)))
            {
                if (body.Length > _lastBody.Length)
                    _lastBody = new byte[Math.Max(body.Length, Math.Min(_lastBody.Length * 2, MaxKeptBody))];
                body.CopyTo(_lastBody);
                _lastBodyLength = body.Length;
                _lastText = body.IsEmpty ? "" : Encoding.UTF8.GetString(body);
                _lastExchange = null;
            }
            return _lastText;
        }

        /// <summary>The exchange of the noted head and this text; the last one again when both are the same.</summary>
        public HttpExchange Exchange(string text)
        {
            if (_lastExchange is { } last && ReferenceEquals(last.Text, text))
                return last;
            var exchange = new HttpExchange(_lastError, text, _lastHeadText, _lastStatus, _lastDate);
            if (ReferenceEquals(text, _lastText))
                _lastExchange = exchange;
            return exchange;
        }

        private static bool IsUtf8(ReadOnlySpan<byte> type)
        {
            var at = -1;
            for (var i = 0; i + 8 <= type.Length && at < 0; i++)
                if (Ascii.EqualsIgnoreCase(type.Slice(i, 8), "charset="u8))
                    at = i;
            if (at < 0)
                return true;
            var charset = type[(at + "charset=".Length)..].Trim(" \t"u8).Trim((byte)'"');
            var end = charset.IndexOf((byte)';');
            if (end >= 0)
                charset = charset[..end].TrimEnd(" \t"u8).Trim((byte)'"');
            return Ascii.EqualsIgnoreCase(charset, "utf-8"u8) || Ascii.EqualsIgnoreCase(charset, "utf8"u8);
        }

        public void Dispose() => Socket.Dispose();
    }
}
