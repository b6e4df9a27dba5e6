/// <summary>The sign-in networks; Local names the account of cloud progress and tournaments.</summary>
public enum SocialNetworkType
{
    NONE = 0,
    Facebook = 1,
    GooglePlayGames = 2,
    GameCenter = 3,
    QQ = 4,
    WeChar = 5,
    ChineseGames = 6,
    Dummy = 7,
    Local = 6,
}
