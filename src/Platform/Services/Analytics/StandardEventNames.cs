/*
 * Holds ready-made names to pass to AnalyticsService.LogEvent, which checks only blankness and
 * length, so names outside this list are logged too.
 */
namespace Floatline.Platform.Services.Analytics;

/// <summary>The analytics service's own names for common events.</summary>
public static class StandardEventNames
{
    public const string SignUp = "sign_up";
    public const string Login = "login";
    public const string Share = "share";
    public const string TutorialBegin = "tutorial_begin";
    public const string TutorialComplete = "tutorial_complete";
    public const string JoinGroup = "join_group";
    public const string Search = "search";
    public const string SelectContent = "select_content";
    /// <summary>
    /// At 22 characters this is the longest name here, within LogEvent's limit of 100.
    /// </summary>
    public const string SpendVirtualCurrency = "spend_virtual_currency";
}
