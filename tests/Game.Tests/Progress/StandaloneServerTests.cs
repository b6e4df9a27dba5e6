/*
 * Runs the server as a real child process and checks what only a process can show: its exit code,
 * its output streams and its reaction to SIGTERM. Start launches it on a temporary data folder and
 * remembers it, so that Dispose can end it whatever the test's outcome. The shutdown test holds a
 * request half sent while the signal arrives, then reads the database file directly once the
 * process has gone. The other test occupies a port first and checks the error the server leaves.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using Korvane.Server;
using Microsoft.Data.Sqlite;
using ServerSharedCode;

namespace Korvane.Game.Tests.Progress;

/// <summary>The server as a service manager runs it: its own process, stopped with SIGTERM.</summary>
public sealed class StandaloneServerTests : IDisposable
{
    /// <summary>
    /// Both saves carry this same secret, so the second is made to account "p" with the credentials
    /// of the first.
    /// </summary>
    private static readonly string Secret = new('s', 43);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "korvane-standalone-" + Guid.NewGuid().ToString("N"));

    private readonly List<Process> _started = [];

    public void Dispose()
    {
        // A server that failed its test must not outlive it.
        foreach (var process in _started)
        {
            // Disposing a Process only releases the handle and leaves the program running, so it
            // has to be killed first.
            if (!process.HasExited)
                process.Kill();
            process.Dispose();
        }
        // Pooled connections keep the database file open, which can block deleting the folder.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private Process Start(string address)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The server's assembly is located through one of its types and run by the dotnet host.
        // ArgumentList passes each item as one argument, so a folder with spaces needs no quoting.
        foreach (var argument in new[] { typeof(GameServer).Assembly.Location, "--address", address, "--data-dir", _folder })
            start.ArgumentList.Add(argument);
        var process = Process.Start(start)!;
        _started.Add(process);
        return process;
    }

    private static void Terminate(Process process)
    {
        // Process.Kill would end the server at once on Unix, with no chance to shut down in order,
        // so the kill command sends TERM. The wait is for that command, not for the server.
        using var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    private static HttpRequestMessage Save(string address, HttpContent body)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, address + ServerRoutes.ProgressSaving + ServerRoutes.SetGameProgress) { Content = body };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Secret);
        // Set here for both kinds of body: StringContent defaults to text/plain, and the custom
        // content has no type of its own.
        body.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        return request;
    }

    [Fact]
    public async Task Sigterm_answers_the_request_under_way_closes_the_store_and_exits_0()
    {
        var server = Start("http://127.0.0.1:0");
        // Waiting for the first output line also waits until the server has got far enough to
        // print its address.
        var banner = await server.StandardOutput.ReadLineAsync();
        var address = banner!.Split(' ')[3].TrimEnd(',');
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
        // A complete save first stores the single byte 1, so 7, 8, 9 in the database can only come
        // from the interrupted request.
        using (var first = Save(address, new StringContent("""{"Id":"p","GameProgress":[1]}""")))
            Assert.Equal(HttpStatusCode.OK, (await http.SendAsync(first)).StatusCode);

        // A save whose body is still on its way when the signal comes.
        var slow = new HalfThenRest("""{"Id":"p","GameProgress":""", "[7,8,9]}");
        using var request = Save(address, slow);
        var answer = http.SendAsync(request);
        await slow.HalfSent;
        // HalfSent only says the client has written its half; the pause gives the server time to
        // begin the request.
        await Task.Delay(200);
        Terminate(server);
        // Lets the signal take effect while the body is still incomplete. Sending the rest at once
        // could finish the request before shutdown began.
        await Task.Delay(200);
        slow.SendRest();

        Assert.Equal(HttpStatusCode.OK, (await answer).StatusCode);
        Assert.True(server.WaitForExit(5000), "still running 5 s after SIGTERM");
        Assert.Equal(0, server.ExitCode);
        Assert.Empty(await server.StandardError.ReadToEndAsync());
        using var connection = new SqliteConnection($"Data Source={Path.Combine(_folder, "korvane-server.sqlite")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT progress FROM accounts WHERE id = 'p'";
        // The JSON array of numbers is stored as a blob with one byte for each.
        Assert.Equal(new byte[] { 7, 8, 9 }, (byte[])command.ExecuteScalar()!);
        // The write-ahead log must be gone or empty, as it is after an orderly close of the store.
        Assert.False(File.Exists(Path.Combine(_folder, "korvane-server.sqlite-wal")) && new FileInfo(Path.Combine(_folder, "korvane-server.sqlite-wal")).Length > 0);
    }

    [Fact]
    public async Task A_port_already_taken_is_said_in_one_line_and_exits_2()
    {
        // The listener stays open to the end of the test, so the port it was given remains taken
        // while the server starts.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;

        var server = Start($"http://127.0.0.1:{port}");
        // Reading to the end returns when the server closes its error stream, normally by exiting.
        var error = await server.StandardError.ReadToEndAsync();

        Assert.True(server.WaitForExit(10000));
        Assert.Equal(2, server.ExitCode);
        // The final newline would otherwise count as an empty second line.
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"127.0.0.1:{port}", line, StringComparison.Ordinal);
        Assert.Contains("address already in use", line, StringComparison.Ordinal);
    }

    /// <summary>A body sent in two parts, the second only when the test says.</summary>
    private sealed class HalfThenRest(string half, string rest) : HttpContent
    {
        /// <summary>
        /// Without this option, completing the source could run the waiting test inline, inside the
        /// sending of the body.
        /// </summary>
        private readonly TaskCompletionSource _halfSent = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly TaskCompletionSource _sendRest = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Task HalfSent => _halfSent.Task;

        public void SendRest() => _sendRest.TrySetResult();

        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            await stream.WriteAsync(Encoding.UTF8.GetBytes(half));
            await stream.FlushAsync();
            // Signalled only after the flush, so whoever awaits HalfSent knows the first part has
            // left this method. Nothing more is written until SendRest.
            _halfSent.TrySetResult();
            await _sendRest.Task;
            await stream.WriteAsync(Encoding.UTF8.GetBytes(rest));
        }

        /// <summary>
        /// Giving the full length up front lets the headers announce it. Here that is 25 + 8 = 33
        /// bytes, so the server knows 8 are missing when the signal comes.
        /// </summary>
        protected override bool TryComputeLength(out long length)
        {
            length = Encoding.UTF8.GetByteCount(half) + Encoding.UTF8.GetByteCount(rest);
            return true;
        }
    }
}
