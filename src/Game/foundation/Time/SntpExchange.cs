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
    /// a corrupted answer (a short one leaves those bytes at 0). Network failures throw.
    /// </summary>
    public static ulong Query(string host, int port, int timeoutMilliseconds)
    {
        var buffer = new byte[PacketLength];
        buffer[0] = 0x1B; // leap indicator 0, version 3, mode 3 (client)

        var address = FirstIPv4(host);
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp)
        {
            ReceiveTimeout = timeoutMilliseconds,
            SendTimeout = timeoutMilliseconds,
        };
        socket.Connect(new IPEndPoint(address, port));
        socket.Send(buffer);
        socket.Receive(buffer);
        return TransmitMilliseconds(buffer);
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
