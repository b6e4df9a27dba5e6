/*
 * Checks both directions between the game and the native platform, using a fake that records calls
 * and posts callbacks. Incoming callbacks are messages to a scene object with a fixed name;
 * reading NativeBridgeCalls.Instance in the constructor sets that object up, and a step of the
 * host delivers them. Outgoing calls are compared by class, method and text arguments. The last
 * tests cover two plain text helpers, for event parameters and for hashing.
 */
using Korvane.Engine;
using Korvane.Game.Tests.Foundation;
using Plindor.Scripts.Logger;
using Plindor.Scripts.Native;
using Plindor.Scripts.Native.Helper;

namespace Korvane.Game.Tests.Native;

/// <summary>The wire between the game and the native part: calls by name, callbacks as messages with one text.</summary>
public sealed class NativeBridgeTests : IDisposable
{
    private readonly FakeNativePlatform _native = new();
    private readonly GameTestHost _game;

    public NativeBridgeTests()
    {
        _game = new GameTestHost(native: _native);
        _ = NativeBridgeCalls.Instance;
    }

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData("  True ", true)]
    [InlineData("false", false)]
    [InlineData(" fAlSe", false)]
    [InlineData("yes", null)]
    [InlineData("1", null)]
    [InlineData("", null)]
    public void Flag_callbacks_parse_true_and_false_in_any_case_and_raise_nothing_for_other_words(string text, bool? expected)
    {
        // Both events write to one list, so an accepted word gives two equal entries: " fAlSe"
        // gives false, false, while "yes" leaves the list empty.
        var heard = new List<bool>();
        NativeBridge.AdRewardVideoFinished += heard.Add;
        NativeBridge.BridgePermissionsRequestFinished += heard.Add;

        _native.Send(nameof(NativeBridge.Bridge_RewardVideoFinishedAdsCallBack), text);
        _native.Send(nameof(NativeBridge.Bridge_PermissionsRequestCallback), text);
        // Sent callbacks wait in the message queue until this step; checking earlier would find
        // nothing.
        _game.Step();

        Assert.Equal(expected is { } flag ? [flag, flag] : [], heard);
    }

    [Fact]
    public void The_close_callback_and_the_verification_text_pass_whatever_they_carry()
    {
        var closes = 0;
        var verified = new List<string>();
        // The close event carries no value, so an empty text and any other text each count as one
        // close.
        NativeBridge.AdRewardVideoCloseFinished += () => closes++;
        NativeBridge.BridgeSocialVerifiedFinished += verified.Add;

        _native.Send(nameof(NativeBridge.Bridge_RewardVideoCloseFinishedAdsCallBack), "");
        _native.Send(nameof(NativeBridge.Bridge_RewardVideoCloseFinishedAdsCallBack), "whatever");
        // The text reaches the listener whole; the bridge does not split it at the commas.
        _native.Send(nameof(NativeBridge.Bridge_AuthenticatedCallBack), "17,open-42,AuthenticatedUnderage");
        _game.Step();

        Assert.Equal(2, closes);
        Assert.Equal(["17,open-42,AuthenticatedUnderage"], verified);
    }

    [Fact]
    public void The_message_target_is_installed_once_under_its_fixed_name()
    {
        var calls = NativeBridgeCalls.Instance;
        // The new name serves as a marker: an installation that ran again would put the fixed name
        // back or add a second bridge component.
        calls.SceneObject.Name = "Renamed";

        calls.InitNativeBridge();

        Assert.Equal("Renamed", calls.SceneObject.Name);
        Assert.Single(calls.SceneObject.Components.OfType<NativeBridge>());
        Assert.Same(calls.GetComponent<NativeBridge>(), NativeBridge._Instance);
    }

    [Fact]
    public void The_sdk_log_stays_silent_until_the_native_part_switches_it_on()
    {
        PlindorLogger.Log("before");
        // A word that is neither true nor false must leave the log switched off.
        _native.Send(nameof(NativeBridge.Bridge_SetDebugCallBack), "maybe");
        _game.Step();
        PlindorLogger.LogError("still off");
        // Searches entries of every level, so neither the plain message nor the error may have got
        // through.
        Assert.DoesNotContain(_game.LogSink.Entries, static e => e.Message.StartsWith(PlindorLogger.TAG, StringComparison.Ordinal));

        _native.Send(nameof(NativeBridge.Bridge_SetDebugCallBack), "true");
        _game.Step();
        PlindorLogger.LogWarning("on");

        Assert.Contains(_game.LogSink.Messages(LogLevel.Warning), static m => m == "Plindor Logger: on");
    }

    [Fact]
    public void Calls_reach_the_native_entry_class_by_name_and_boolean_answers_come_back_unchanged()
    {
        // One answer is false and one true, so a helper that returned a constant would fail; the
        // fake's own default is true.
        _native.Answers["Android_ExitGame"] = false;
        _native.Answers["Android_RewardVideoIsAvailable"] = true;

        Assert.False(NativeBridgeCalls.Bridge_ExitGame());
        Assert.True(NativeAdsHelper.Bridge_RewardVideoIsAvailable());
        NativeSocialNetworkingHelper.Bridge_SocialNetworkingSignIn("ChineseGames");
        NativeSocialNetworkingHelper.Bridge_SocialNetworkingReportLeaderboard("best", 1234567890123L, "meta");
        NativeBridgeCalls.Bridge_PermissionsAllow(true);

        Assert.All(_native.Calls, static c => Assert.Equal(NativeBridgeCalls.NativeEntryClassName, c.ClassName));
        // The ad initialisation call is left out, as it may come along with the calls under test;
        // the rest must appear in the order they were made.
        Assert.Equal(
            ["Android_ExitGame", "Android_RewardVideoIsAvailable", "Android_SocialNetworkingSignIn", "Android_SocialNetworkingReportLeaderboard", "Android_PermissionsAllow"],
            _native.Methods.Where(static m => m != "Android_InitializeAds"));
        // Counts from the end because other calls may come first. The arguments arrive as text:
        // the long as plain digits, the flag as True with a capital.
        Assert.Equal(["ChineseGames"], _native.Calls[^3].Arguments);
        Assert.Equal(["best", "1234567890123", "meta"], _native.Calls[^2].Arguments);
        Assert.Equal(["True"], _native.Calls[^1].Arguments);
    }

    [Theory]
    [InlineData(new string[0], "key,event")]
    [InlineData(new[] { "k", "v" }, "k,v")]
    [InlineData(new[] { "a", "1", "b", "2" }, "a,1>b,2")]
    public void Event_parameters_join_entries_in_order(string[] pairs, string expected)
    {
        // A list and not a dictionary, so the order of entries is certain. The flat array is read
        // two at a time: a, 1, b, 2 becomes the entries a=1 and b=2, joined as a,1>b,2.
        var map = new List<KeyValuePair<string, object?>>();
        for (var i = 0; i < pairs.Length; i += 2)
            map.Add(new(pairs[i], pairs[i + 1]));

        Assert.Equal(expected, NativeAnalyticsHelper.EventParameters(map));
    }

    [Fact]
    public void The_md5_digest_is_lower_case_hex()
    {
        // The comparison is case-sensitive, so it fixes the lower-case digits and the lack of
        // separators as well as the value.
        Assert.Equal("5d41402abc4b2a76b9719d911017c592", NativeBridgeCalls.GetMD5Hash("hello"));
    }
}
