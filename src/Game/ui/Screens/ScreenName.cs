/// <summary>The interface's screens.</summary>
public enum ScreenName
{
    /// <summary>
    /// ScreensManager reports this as the previous page when a page opens with none current.
    /// </summary>
    None = 0,
    Start = 1,
    Shop = 2,
    Game = 3,
    GameOver = 4,
    Characters = 5,
    Intro = 6,
    Tower = 7,
    Quests = 8,
    PremiumPacks = 9,
    Tournament = 11,
    DailyRewards = 12,
    GM = 13,
    LunarNewYear = 14,
}
