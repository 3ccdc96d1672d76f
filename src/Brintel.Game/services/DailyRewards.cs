using Brintel.Engine;
using Brintel.Game.State;

namespace Brintel.Game.Services;

/// <summary>What the component's record says one day's claim is worth; the listener decides what it pays.</summary>
public sealed record RewardRecord(string Unit, int Amount);

/// <summary>
/// The daily reward: one claim per calendar day, days numbered 1 to 7 and then round again. A claim raises
/// <see cref="onClaimPrize"/> with the day's number; whoever listens pays the reward. The component keeps its
/// own records in the preference store under keys of its own, and shows on its panel which days are claimed
/// and which comes next; the panel opens by itself at start when a reward is waiting.
/// </summary>
public sealed class DailyRewards : Behaviour
{
    /// <summary>The last calendar day a reward was claimed, as yyyyMMdd (int); 0 before the first claim.</summary>
    public const string LastClaimKey = "daily.lastClaimDay";

    /// <summary>How many rewards have been claimed in all (int).</summary>
    public const string CountKey = "daily.count";

    public const int CycleLength = 7;

    /// <summary>Each claim pays 0.05 coins: 50 mDOGE, whatever the day.</summary>
    public static readonly RewardRecord DailyRecord = new("mDOGE", 50);

    // Tunable values.
    public int instanceNumber;
    public RewardRecord[] rewards = EveryDay(DailyRecord);

    /// <summary>The local date and time now; the calendar day of a claim is taken from it.</summary>
    public Func<DateTime> clock = () => DateTime.Now;

    // Scene references.
    public GameObject? panel;
    public DayView[] days = [];
    public Label? status;
    public Button? claim;
    public GameObject? close;

    /// <summary>A mark on the control that opens the panel, shown while a reward waits.</summary>
    public GameObject? badge;

    /// <summary>A notice that goes first: while it shows at start, the panel waits for <see cref="OpenIfWaiting"/>.</summary>
    public GameObject? first;

    /// <summary>Raised by a claim with the number of the day claimed, counted from 1.</summary>
    public event Action<int>? onClaimPrize;

    /// <summary>One day's place on the panel: its tile, the mark of a claimed day and the frame of the next one.</summary>
    public sealed record DayView(GameObject Tile, GameObject Claimed, GameObject Next);

    /// <summary>The component with this instance number in the scene, whether it has woken or not.</summary>
    public static DailyRewards? GetInstance(Scene? scene, int number)
    {
        if (scene == null) return null;
        foreach (var r in scene.AllComponents<DailyRewards>())
            if (r.instanceNumber == number) return r;
        return null;
    }

    private static RewardRecord[] EveryDay(RewardRecord record)
    {
        var cycle = new RewardRecord[CycleLength];
        Array.Fill(cycle, record);
        return cycle;
    }

    /// <summary>The record of day 1, 2, ...; days past the cycle's end start it again.</summary>
    public RewardRecord GetReward(int day)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(day, 1);
        return rewards[(day - 1) % rewards.Length];
    }

    /// <summary>A reward waits: nothing was claimed on today's date or later.</summary>
    public bool CanClaim => Today > Prefs.GetInt(LastClaimKey);

    /// <summary>The number of the day the next claim gives.</summary>
    public int NextDay => Position(Prefs.GetInt(CountKey)) + 1;

    // Where a count of claims stands in the cycle, 0 to 6 (a damaged negative count too).
    private static int Position(int count) => (count % CycleLength + CycleLength) % CycleLength;

    protected override void Start()
    {
        if (first is not { ActiveInHierarchy: true }) OpenIfWaiting();
        Refresh();
    }

    /// <summary>Opens the panel when a reward waits: at start, or once the notice that goes first is agreed to.</summary>
    public void OpenIfWaiting()
    {
        if (CanClaim) Open();
    }

    protected override void Update()
    {
        // The Back key closes the panel like every other panel's.
        if (BackKeyDown && panel is { ActiveSelf: true }) Close();
        Refresh();
    }

    public void Open()
    {
        panel!.SetActive(true);
        Refresh();
    }

    public void Close() => panel!.SetActive(false);

    /// <summary>
    /// Claims today's reward. The records are written before the listeners run and saved in any case, so a
    /// day is never claimed twice, even when a listener fails.
    /// </summary>
    public void Claim()
    {
        if (!CanClaim) return;
        int day = NextDay;
        Prefs.SetInt(LastClaimKey, Today);
        Prefs.SetInt(CountKey, unchecked(Prefs.GetInt(CountKey) + 1));
        try
        {
            onClaimPrize?.Invoke(day);
        }
        finally
        {
            Prefs.Save();
            Refresh();
        }
    }

    private int Today
    {
        get
        {
            var date = clock();
            return date.Year * 10000 + date.Month * 100 + date.Day;
        }
    }

    // The status line, made anew only when the day changes.
    private readonly CachedText waitingText = new("Day ", " reward is waiting!");
    private readonly CachedText tomorrowText = new("Come back tomorrow for day ", ".");

    private void Refresh()
    {
        bool waiting = CanClaim;
        if (badge != null) badge.SetActive(waiting);
        if (panel is not { ActiveSelf: true }) return;

        int count = Prefs.GetInt(CountKey);
        // Days of the running cycle already claimed; right after the seventh claim the full cycle shows.
        int done = waiting || count == 0 ? Position(count) : Position(count - 1) + 1;
        for (int i = 0; i < days.Length; i++)
        {
            days[i].Claimed.SetActive(i < done);
            days[i].Next.SetActive(waiting && i == done);
        }
        if (status != null) status.Text = waiting ? waitingText.Of(NextDay) : tomorrowText.Of(NextDay);
        if (claim != null) claim.Interactable = waiting;
        // Enter claims while a reward waits, and closes the panel once it is claimed.
        if (panel.GetComponent<Panel>() is { } backing) backing.DefaultControl = waiting ? claim?.GameObject : close;
    }
}
