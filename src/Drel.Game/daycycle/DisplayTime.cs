using Drel.Engine;

namespace Drel.Game;

/// <summary>The HUD clock: the time of day and "Day " with the day number.</summary>
public sealed class DisplayTime : Component
{
    public UIText? timeText;
    public UIText? dayText;
    public IngameTimeCounter? igC;

    readonly Action<float> update;
    long shownMinute = -1;
    int shownDay = -1;

    public DisplayTime() => update = UpdateTime;

    protected override void OnEnable()
    {
        igC ??= IngameTimeCounter.Instance;
        igC?.AddEventCounterCallBack(update);
        UpdateTime(0);
    }

    protected override void OnDisable() => igC?.RemoveEventCounterCallBack(update);

    /// <summary>Refreshes both texts from the day record; the argument is ignored.</summary>
    public void UpdateTime(float temp)
    {
        var daily = DataRuntimeManager.Instance?.dailyData;
        if (daily == null) return;
        // Texts change once a shop minute at most, so they are only rebuilt then.
        var minute = (long)MathF.Floor(daily.Time) / 60;
        if (minute != shownMinute && timeText != null)
        {
            shownMinute = minute;
            timeText.Text = IngameTimeCounter.FormatClock(daily.Time);
        }
        if (daily.PassedDay != shownDay && dayText != null)
        {
            shownDay = daily.PassedDay;
            dayText.Text = "Day " + shownDay.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
