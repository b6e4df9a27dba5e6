/*
 * Lists one league's results in a fixed number of reusable rows and sizes the list to the page
 * around it. Display maps the toggle to a league, walks the results from that league's start and
 * works out the place shown on each row. Row creates missing rows, and FitHeight runs a frame
 * later to set the list's minimum height.
 */
using Assets.Scripts.Extentions;
using Korvane.Engine;
using ServerSharedCode.Tournaments;

namespace Korvane.UI.Screens.Tournament;

/// <summary>
/// Up to ten rows of one league: its top three, then, for the player's own league when the player
/// is far down, the places around the player. League 0 lists the player and those below without places.
/// </summary>
public class TournamentLeaderboard : Behaviour
{
    public const int DisplayedPositionsDelta = 3;
    public const int FirstDisplayedPositionsCount = 3;
    public const byte MaxLeagueResultsLength = 10;
    public const string NoPosition = "---";

    [Data] private ScrollView? _pageScrollRect;
    [Data] private RectTransform? _container;
    [Data] private LayoutElement? _layoutElement;
    [Data] private TournamentLeaderboardRecord? _recordTemplate;

    private readonly List<TournamentLeaderboardRecord> _leaderboardRecords = [];
    private DelayedCallHandle _layoutCall;
    private Action? _fitHeight;

    public IReadOnlyList<TournamentLeaderboardRecord> Records => _leaderboardRecords;

    public void Display(TournamentPlayerData data, int toggleIndex)
    {
        var league = toggleIndex + 1;
        var playerLeague = data.GetPlayerLeagueIndex();
        var results = data.Results;
        var thresholds = data.LeagueThresholds;
        var start = data.GetLeagueResultsStarter(league);
        // Scores below this belong to a lower league, so their rows are hidden; a league past the
        // last threshold has no limit.
        var lowest = league < thresholds.Length ? thresholds[league] : int.MinValue;
        for (var i = 0; i < MaxLeagueResultsLength; i++)
        {
            var row = Row(i);
            // Without a template or container no row can be made, so the drawing ends here and no
            // height fit is scheduled.
            if (row is null)
                return;
            var b = start + i;
            var visible = b >= 0 && b < results.Length && results[b].Score >= lowest;
            row.SceneObject.SetActive(visible);
            if (!visible)
                continue;
            var result = results[b];
            if (league == 0)
            {
                row.DisplayedPosition = NoPosition;
                row.IsUserRecord = true;
            }
            else
            {
                // For a player placed beyond tenth, the entries after the top three are the
                // player's neighbours, so their places no longer match the row number.
                var aroundPlayer = data.PlayerPosition > MaxLeagueResultsLength && data.PlayerIndex >= 0 && league == playerLeague && i >= FirstDisplayedPositionsCount;
                // The player's own entry gives the offset. With start 0, PlayerIndex 6 and
                // PlayerPosition 40, row 3 shows 3 + 40 - 6 = 37 and row 6 shows 40, while row 2
                // still shows 3.
                var position = aroundPlayer ? b + data.PlayerPosition - data.PlayerIndex : i + 1;
                row.Position = position;
                row.IsUserRecord = league == playerLeague && position == data.PlayerPosition;
            }
            row.Icon = GameSettings.GetCharacterIconByIndex(result.CharacterId);
            row.Score = result.Score;
            row.Nickname = result.Username;
        }
        // Measuring waits for the next frame, so the layout can take in the rows just shown or
        // hidden.
        DelayedCalls.NextFrame(ref _layoutCall, _fitHeight ??= FitHeight);
    }

    private TournamentLeaderboardRecord? Row(int index)
    {
        while (_leaderboardRecords.Count <= index)
        {
            if (_recordTemplate is null || _container is null)
                return null;
            var row = Runtime!.Instantiate(_recordTemplate.SceneObject, _container.SceneObject.Transform).GetComponent<TournamentLeaderboardRecord>()!;
            _leaderboardRecords.Add(row);
        }
        return _leaderboardRecords[index];
    }

    // The list fills what the page leaves below its content, so the page scrolls only when it must.
    private void FitHeight()
    {
        if (_layoutElement is null || _container is null || _pageScrollRect?.Viewport is not { } viewport || _pageScrollRect.Content is not { } content)
            return;
        var own = RectTransform.Of(SceneObject).Rect.Height;
        // Adding the list's own height back leaves the space beside the other content: 800 - 1000
        // + 400 gives 200. When nothing is left, the preferred height is used instead.
        var room = viewport.Rect.Height - content.Rect.Height + own;
        if (room <= 0f)
            room = _layoutElement.PreferredHeight;
        // A short list takes only the height of its rows, not all the room.
        _layoutElement.MinHeight = Math.Min(_container.Rect.Height, room);
    }
}
