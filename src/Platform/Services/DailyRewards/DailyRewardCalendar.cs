using Floatline.Platform.Storage;
using Floatline.Platform.UI;

namespace Floatline.Platform.Services.DailyRewards;

/// <summary>
/// A calendar of daily prizes: one claim per local day, the days cycling through the prize list.
/// Claiming on consecutive days moves to the next day of the list; missing a day starts over at day 1.
/// Its own state lives in the store under keys starting with "DailyReward.". One instance per runtime.
/// </summary>
public sealed class DailyRewardCalendar : Component
{
    private const string LastClaimKey = "DailyReward.LastClaim";
    private const string StreakKey = "DailyReward.Day";

    /// <summary>The prizes by day, day 1 first, given by the game; a calendar without prizes has nothing to claim.</summary>
    public List<DailyPrize> prizes = new();

    /// <summary>The claim panel, shown when the calendar is switched on and today's prize is still there.</summary>
    public SceneObject? panel;
    public Button? claimButton, closeButton;
    public Text? dayText, prizeText;

    /// <summary>Real seconds after the calendar is switched on before its panel opens, so the menu shows first.</summary>
    public float openDelay = 2f;

    /// <summary>Raised when the panel's close button hides it.</summary>
    public event Action? PanelClosed;

    public static DailyRewardCalendar? Instance =>
        Runtime.HasCurrent ? Runtime.Current.Statics.Get<DailyRewardCalendar>(typeof(DailyRewardCalendar)) : null;

    /// <summary>Raised with the claimed day number (1-based) each time a prize is claimed.</summary>
    public static event Action<int>? PrizeClaimed
    {
        add => Hub.PrizeClaimed += value;
        remove => Hub.PrizeClaimed -= value;
    }

    private static Subscribers Hub
    {
        get
        {
            var statics = Runtime.Current.Statics;
            var hub = statics.Get<Subscribers>(typeof(DailyRewardCalendar), "hub");
            if (hub is null) statics.Set(typeof(DailyRewardCalendar), hub = new Subscribers(), "hub");
            return hub;
        }
    }

    private sealed class Subscribers
    {
        public Action<int>? PrizeClaimed;
    }

    protected internal override void Awake() => Runtime.Statics.Set(typeof(DailyRewardCalendar), this);

    protected internal override void Start()
    {
        claimButton?.AddClickListener(OnClaimPressed);
        closeButton?.AddClickListener(ClosePanel);
    }

    protected internal override void OnEnable()
    {
        if (panel is null) return;
        panel.SetActive(false);
        if (CanClaimToday) StartRoutine(OpenPanel());
    }

    private System.Collections.IEnumerator OpenPanel()
    {
        if (openDelay > 0) yield return Routines.Wait.RealSeconds(openDelay);
        if (!CanClaimToday || panel is null) yield break;
        panel.SetActive(true);
        ShowPrize();
    }

    private void ShowPrize()
    {
        int day = DayToClaim;
        var prize = GetReward(day);
        if (dayText is not null) dayText.Value = $"DAY {day}";
        if (prizeText is not null) prizeText.Value = $"+{prize.reward} {prize.unit}";
        if (claimButton is not null) claimButton.Interactable = CanClaimToday;
    }

    // A claimed prize is done with: the panel closes, and its close shows the prize in the balance.
    private void OnClaimPressed()
    {
        if (Claim()) ClosePanel();
        else ShowPrize();
    }

    public void ClosePanel()
    {
        panel?.SetActive(false);
        PanelClosed?.Invoke();
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Runtime.Statics.Set(typeof(DailyRewardCalendar), null);
    }

    private IKeyValueStore Store => Runtime.Store;

    private static string DayText(DateTime date) => date.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>True when today's prize has not been claimed yet.</summary>
    public bool CanClaimToday => prizes.Count > 0 && Store.GetString(LastClaimKey) != DayText(Runtime.App.LocalDate);

    /// <summary>The day (1-based) whose prize a claim today would give.</summary>
    public int DayToClaim
    {
        get
        {
            var last = Store.GetString(LastClaimKey);
            int streak = Store.GetInt(StreakKey);
            var today = Runtime.App.LocalDate;
            if (last == DayText(today)) return Math.Max(1, streak);
            bool continues = last == DayText(today.AddDays(-1));
            return continues ? streak % Math.Max(1, prizes.Count) + 1 : 1;
        }
    }

    /// <summary>The prize of <paramref name="day"/> (1-based, clamped to the list).</summary>
    public DailyPrize GetReward(int day) => prizes.Count > 0
        ? prizes[Math.Clamp(day, 1, prizes.Count) - 1]
        : throw new InvalidOperationException("The daily-reward calendar has no prizes.");

    /// <summary>Claims today's prize once; returns false when it was already claimed today.</summary>
    public bool Claim()
    {
        if (!CanClaimToday) return false;
        int day = DayToClaim;
        // The claim and whatever the game pays for it are stored together, or neither is.
        Store.InTransaction(() =>
        {
            Store.SetInt(StreakKey, day);
            Store.SetString(LastClaimKey, DayText(Runtime.App.LocalDate));
            Hub.PrizeClaimed?.Invoke(day);
        });
        return true;
    }
}
