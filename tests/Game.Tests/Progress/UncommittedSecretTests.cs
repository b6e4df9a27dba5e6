/*
 * Checks that an account request is held back until its secret has been written to the preference
 * store. The store can be told to fail, while the scripted server answers every request with
 * success, so a null result comes from the client's side. The same host is used before and after
 * the store recovers.
 */
using Korvane.Engine;
using ServerSharedCode.ProgressSaving;

namespace Korvane.Game.Tests.Progress;

/// <summary>A store that cannot write (a full disk) never lets a secret it may lose reach the server.</summary>
public sealed class UncommittedSecretTests : IDisposable
{
    private readonly FailingStore _store = new();
    private readonly ScriptedTransport _server = new() { Answer = _ => new HttpExchange(null, """{"IsSucceeded":true}""") };
    private readonly ServerHost _host;

    public UncommittedSecretTests() => _host = new ServerHost(_server, preferences: _store);

    public void Dispose() => _host.Dispose();

    private GetGameProgressResponseModel? Load() =>
        _host.Ask<GetGameProgressResponseModel?>(done => ServerHost.Client.LoadGameProgress(ServerHost.AccountId, done));

    [Fact]
    public void Account_requests_wait_until_the_secret_is_committed()
    {
        _store.Failing = true;
        // Asked twice, so a failed write must hold back the second request as well, yet the
        // warning is logged only once.
        Assert.Null(Load());
        Assert.Null(Load());
        Assert.Empty(_server.Requests);
        Assert.Single(_host.Game.LogSink.Messages(LogLevel.Warning), w => w.Contains("could not be stored", StringComparison.Ordinal));

        _store.Failing = false;
        Assert.NotNull(Load());

        var secret = _store.GetString("GameServerAccountSecret_" + ServerHost.AccountId, "");
        // The one request sent must carry exactly the secret now in the store.
        Assert.Contains(new KeyValuePair<string, string>("Authorization", "Bearer " + secret), Assert.Single(_server.Requests).Headers);
    }

    private sealed class FailingStore : MemoryPreferenceStore
    {
        public bool Failing { get; set; }

        /// <summary>
        /// Throws as a full disk would, on each write while Failing is set.
        /// </summary>
        protected override void Write()
        {
            if (Failing)
                throw new IOException("No space left on device");
        }
    }
}
