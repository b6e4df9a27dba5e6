using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Korvane.Game.Tests.Foundation;

/// <summary>
/// A time server on loopback: each request gets the answer the script gives for its number (null: no
/// answer). It stops after a bounded number of requests or when disposed.
/// </summary>
public sealed class SntpResponder : IDisposable
{
    private readonly UdpClient _socket = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly Func<int, byte[]?> _answer;
    private readonly Thread _thread;
    private int _requests;

    public SntpResponder(Func<int, byte[]?> answer)
    {
        _answer = answer;
        _thread = new Thread(Serve) { IsBackground = true };
        _thread.Start();
    }

    public int Port => ((IPEndPoint)_socket.Client.LocalEndPoint!).Port;
    public int Requests => Volatile.Read(ref _requests);

    /// <summary>
    /// A 48-byte answer of a stratum-2 server whose transmit time is <paramref name="time"/>; the
    /// request's transmit time is echoed as its originate time when it is sent (unless set here).
    /// </summary>
    public static byte[] Answer(DateTime time)
    {
        var packet = new byte[48];
        packet[0] = 0x1C; // version 3, server
        packet[1] = 2;
        var since1900 = time - new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var seconds = (ulong)since1900.TotalSeconds;
        var fraction = (ulong)((since1900.TotalSeconds - seconds) * 4294967296.0);
        BinaryPrimitives.WriteUInt32BigEndian(packet.AsSpan(40), (uint)seconds);
        BinaryPrimitives.WriteUInt32BigEndian(packet.AsSpan(44), (uint)fraction);
        return packet;
    }

    private void Serve()
    {
        var client = new IPEndPoint(IPAddress.Any, 0);
        for (var i = 0; i < 20; i++)
        {
            byte[] request;
            try
            {
                request = _socket.Receive(ref client);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
            var number = Interlocked.Increment(ref _requests);
            if (request.Length == 48 && request[0] == 0x1B && _answer(number) is { } reply)
            {
                if (reply.Length == 48 && reply.AsSpan(24, 8).IndexOfAnyExcept((byte)0) < 0)
                    request.AsSpan(40, 8).CopyTo(reply.AsSpan(24));
                _socket.Send(reply, reply.Length, client);
            }
        }
    }

    public void Dispose()
    {
        _socket.Dispose();
        _thread.Join();
    }
}
