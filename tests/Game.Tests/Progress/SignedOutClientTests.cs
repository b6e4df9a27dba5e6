/*
 * Runs the client's tournament calls against a scripted server, first signed out and then signed
 * in without an account id. The fake native platform supplies the sign-in state, and the
 * transport's request list shows what went out. Neither test calls Verify on the host, so the id
 * stays unknown.
 */
using Korvane.Engine;
using Korvane.Game.Tests.Native;

namespace Korvane.Game.Tests.Progress;

/// <summary>Signed out, the tournament writes answer at once and send nothing.</summary>
public sealed class SignedOutClientTests : IDisposable
{
    private readonly ScriptedTransport _server = new();
    private readonly FakeNativePlatform _native = new() { Answers = { ["Android_SocialNetworkingAuthenticated"] = false } };
    private readonly ServerHost _host;

    public SignedOutClientTests() => _host = new ServerHost(_server, native: _native);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Tournament_writes_refuse_without_sign_in()
    {
        var client = ServerHost.Client;

        Assert.False(_host.Ask<bool>(done => client.SetTournamentScore(1, 0, 5, done)));
        Assert.False(_host.Ask<bool?>(done => client.ChargeTrophies(3, done)));
        Assert.Null(_host.Ask<ServerSharedCode.Tournaments.DoubleRewardResponseModel?>(done => client.DoubleReward(1, done)));
        client.GetTournamentsInformation(true, null);
        _host.Game.Step();

        // Errors come in call order. The refused score logs neither of these, so the first belongs
        // to ChargeTrophies and the second to DoubleReward.
        Assert.Equal(["Failed to charge trophies: not logged in!", "Failed to activate booster: not logged in!"], _host.Game.Errors.Take(2));
        // A single request also proves that the three writes sent nothing; only the read goes out,
        // under the id -1.
        Assert.Equal("""{"Id":"-1","Full":true}""", Assert.Single(_server.Requests).Body);
    }

    [Fact]
    public void Signed_in_before_the_account_id_is_known_no_write_goes_out()
    {
        _native.Answers["Android_SocialNetworkingAuthenticated"] = true;
        var client = ServerHost.Client;

        Assert.False(_host.Ask<bool>(done => client.SetTournamentScore(1, 0, 5, done)));
        // Null here, where the signed-out call above answers false.
        Assert.Null(_host.Ask<bool?>(done => client.ChargeTrophies(3, done)));
        Assert.Null(_host.Ask<ServerSharedCode.Tournaments.DoubleRewardResponseModel?>(done => client.DoubleReward(1, done)));

        Assert.Empty(_server.Requests);
        Assert.Empty(_host.Game.Errors);
    }
}
