using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

/// <summary>One SNTP request and answer over UDP.</summary>
internal static class SntpExchange
{
    public const int PacketLength = 48;

    public static readonly DateTime Epoch = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Sends a client request and returns the answer's transmit time in milliseconds since 1900; 0 means
    /// a corrupted answer: short, not from a server (mode 4), from no synchronised server (stratum 1 to 15,
    /// no alarm in the leap indicator), not echoing this request's transmit time, or with no time at all.
    /// Network failures throw.
    /// </summary>
    public static ulong Query(string host, int port, int timeoutMilliseconds)
    {
        var request = new byte[PacketLength];
        request[0] = 0x1B; // leap indicator 0, version 3, mode 3 (client)
        // The server echoes this as its answer's originate time: a stray or replayed packet does not.
        // Off the game's thread and its seeded numbers: any unpredictable stamp does.
        System.Security.Cryptography.RandomNumberGenerator.Fill(request.AsSpan(40, 8));
        var stamp = BinaryPrimitives.ReadUInt64BigEndian(request.AsSpan(40));

        var address = FirstIPv4(host);
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp)
        {
            ReceiveTimeout = timeoutMilliseconds,
            SendTimeout = timeoutMilliseconds,
        };
        socket.Connect(new IPEndPoint(address, port));
        socket.Send(request);
        var answer = new byte[PacketLength];
        var length = socket.Receive(answer);
        return IsValidAnswer(answer.AsSpan(0, length), stamp) ? TransmitMilliseconds(answer) : 0;
    }

    public static bool IsValidAnswer(ReadOnlySpan<byte> answer, ulong requestStamp)
    {
        if (answer.Length < PacketLength)
            return false;
        var leap = answer[0] >> 6;
        var mode = answer[0] & 7;
        var stratum = answer[1];
        return leap != 3 && mode == 4 && stratum is >= 1 and <= 15
            && BinaryPrimitives.ReadUInt64BigEndian(answer[24..]) == requestStamp;
    }

    public static ulong TransmitMilliseconds(ReadOnlySpan<byte> packet)
    {
        ulong seconds = BinaryPrimitives.ReadUInt32BigEndian(packet[40..]);
        ulong fraction = BinaryPrimitives.ReadUInt32BigEndian(packet[44..]);
        return unchecked(seconds * 1000 + ((fraction * 1000) >> 32));
    }

    // The socket is IPv4, so an IPv6 first answer would not do.
    private static IPAddress FirstIPv4(string host)
    {
        foreach (var address in Dns.GetHostAddresses(host, AddressFamily.InterNetwork))
            return address;
        throw new SocketException((int)SocketError.HostNotFound);
    }
}
