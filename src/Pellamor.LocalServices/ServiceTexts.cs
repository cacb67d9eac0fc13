/*
 * Holds the keys under which the screens look up their texts, so the words themselves stay in the
 * string table. Plain texts are read with Get; those with placeholders go through Format, and the
 * names passed there must match the table's text.
 */
using Pellamor.Engine;

namespace Pellamor.LocalServices;

/// <summary>The string table's keys of the texts the local services' screens show.</summary>
[TextKeys]
public static class ServiceTexts
{
    public const string Advertisement = "service.advertisement";
    public const string RewardedVideo = "service.rewardedVideo";
    public const string RewardIn = "service.rewardIn";
    public const string Close = "service.close";
    public const string Achievements = "service.achievements";
    /// <summary>
    /// Replaces the percentage once an achievement's progress reaches 100.
    /// </summary>
    public const string Completed = "service.completed";
    public const string Empty = "service.empty";
    public const string OverallNote = "service.overallNote";
    /// <summary>
    /// Formatted with time, rank and total, as OwnRank is.
    /// </summary>
    public const string OwnAverage = "service.ownAverage";
    public const string OwnRank = "service.ownRank";
    /// <summary>
    /// Shown on the overall board when the player has no entry there; NoTime is its counterpart on
    /// a level's board.
    /// </summary>
    public const string AverageNotSent = "service.averageNotSent";
    public const string NoTime = "service.noTime";
    public const string RankHeader = "service.rank";
    public const string PlayerHeader = "service.player";
    public const string TimeHeader = "service.time";
    public const string You = "service.you";
    public const string Offline = "service.offline";
    public const string OfflineWaiting = "service.offlineWaiting";
    public const string WaitingOne = "service.waiting.one";
    public const string WaitingMany = "service.waiting.many";
    /// <summary>
    /// Formatted with n, the number parsed from the leaderboard's name.
    /// </summary>
    public const string LevelBoard = "service.leaderboard.level";
    public const string OverallBoard = "service.leaderboard.overall";
    /// <summary>
    /// Formatted with name, the player's name.
    /// </summary>
    public const string SignInQuestion = "signIn.question";
    public const string SignInWhy = "signIn.why";
    public const string SignIn = "signIn.accept";
    public const string NotNow = "signIn.decline";
    public const string NameUnusable = "notice.nameUnusable";
    public const string ScoresNotSaved = "store.scoresNotSaved";
    public const string ScoresKeptAside = "store.scoresKeptAside";
}
