using System.Text.Json.Serialization;
using ServerSharedCode.Highscores;
using ServerSharedCode.ProgressSaving;
using ServerSharedCode.Tournaments;
using ServerSharedCode.Tracking;

namespace ServerSharedCode.Json;

/// <summary>
/// The one JSON form of every record, both directions: compact, members named and ordered as the
/// properties, and strict: a member the record lacks makes the text unreadable.
/// </summary>
[JsonSourceGenerationOptions(
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    Converters = [typeof(ByteArrayJsonConverter), typeof(UtcDateTimeJsonConverter), typeof(KeptStringJsonConverter)])]
[JsonSerializable(typeof(GetGameProgressRequestModel))]
[JsonSerializable(typeof(GetGameProgressResponseModel))]
[JsonSerializable(typeof(SetGameProgressRequestModel))]
[JsonSerializable(typeof(SetGameProgressResponseModel))]
[JsonSerializable(typeof(SetUsernameRequestModel))]
[JsonSerializable(typeof(CheckVersionRequestModel))]
[JsonSerializable(typeof(CheckVersionResponseModel))]
[JsonSerializable(typeof(GetTournamentInfoRequestModel))]
[JsonSerializable(typeof(GetTournamentInfoResponseModel))]
[JsonSerializable(typeof(SetTournamentScoreRequestModel))]
[JsonSerializable(typeof(DoubleRewardRequestModel))]
[JsonSerializable(typeof(DoubleRewardResponseModel))]
[JsonSerializable(typeof(ChargeTrophiesRequestModel))]
[JsonSerializable(typeof(ChargeTrophiesResponseModel))]
[JsonSerializable(typeof(GetFacebookFriendsHighscoresRequestModel))]
[JsonSerializable(typeof(GetFacebookFriendsHighscoresResponseModel))]
[JsonSerializable(typeof(SetHighscoreRequestModel))]
[JsonSerializable(typeof(SetHighscoreResponseModel))]
public sealed partial class KorvaneJsonContext : JsonSerializerContext
{
}
