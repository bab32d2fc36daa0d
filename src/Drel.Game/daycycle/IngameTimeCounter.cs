using System.Collections;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The shop clock: advances the day record's time at 240 shop seconds a real second, keeps the sky
/// on the hour, tells subscribers the time ten times a real second and ends the day at its length.
/// Stored time 0 is 06:00.
/// </summary>
public sealed class IngameTimeCounter : AutoSingleton<IngameTimeCounter>, IRoomLightClock
{
    /// <summary>Stored day time is counted from 06:00.</summary>
    public const float DayStartSeconds = 21600;

    Action<float> onTimeCounterCallBack = Empty;
    Routine? coTimeCounter;
    Routine? coDeliveryCounter;
    WaitForSecondsRealtime? waitForSecRealTime;

    public float RealTimeToGameTimeRatio = 240;
    /// <summary>Length of the shop day in stored seconds; set by the scene.</summary>
    public int secondsPerDay;
    /// <summary>Room light intensity by hour of the day.</summary>
    public LightCurve lightingRoomCurve = new();

    /// <summary>Counts up towards <see cref="secondsPerItem"/>; nothing reads it.</summary>
    public float deliveryTimeCounter;
    public int secondsPerItem;
    public bool stop;

    static void Empty(float _) { }

    static DailyDataRuntime? Daily => DataRuntimeManager.Instance?.dailyData;
    static OtherDataRuntime? Other => DataRuntimeManager.Instance?.OtherData;

    /// <summary>The stored time of the day (0 = 06:00); 0 without a day record.</summary>
    public float Time => Daily?.Time ?? 0;

    /// <summary>Hour of the day, 0 to 24.</summary>
    public float Hour => (Time + DayStartSeconds) / 3600f % 24f;

    protected override void OnCreatedSingleton()
    {
        DontDestroyOnLoad();
        waitForSecRealTime = new WaitForSecondsRealtime(0.1f);
        deliveryTimeCounter = Other?.DeliveryTime ?? 0;
        UpdateTimeSky();
    }

    protected override void OnEnable()
    {
        waitForSecRealTime ??= new WaitForSecondsRealtime(0.1f);
        coTimeCounter = StartCoroutine(Notify());
        coDeliveryCounter = StartCoroutine(NotifyDelivery());
    }

    protected override void OnDisable()
    {
        StopCoroutine(coTimeCounter);
        StopCoroutine(coDeliveryCounter);
        coTimeCounter = coDeliveryCounter = null;
        onTimeCounterCallBack = Empty;
    }

    public void AddEventCounterCallBack(Action<float> onEventTimeCallBack) => onTimeCounterCallBack += onEventTimeCallBack;

    public void RemoveEventCounterCallBack(Action<float> onEventTimeCallBack) => onTimeCounterCallBack = (onTimeCounterCallBack - onEventTimeCallBack) ?? Empty;

    IEnumerator Notify()
    {
        while (true)
        {
            onTimeCounterCallBack(Time);
            yield return waitForSecRealTime;
        }
    }

    IEnumerator NotifyDelivery()
    {
        while (!stop)
        {
            onTimeCounterCallBack(deliveryTimeCounter);
            yield return waitForSecRealTime;
        }
    }

    protected override void Update()
    {
        var daily = Daily;
        if (daily == null || Other is { IsOnTutorial: true }) return;
        var t = daily.Time;
        if (!float.IsFinite(t) || t < 0)
        {
            // A damaged day record: start the day afresh rather than end it at once or show nonsense.
            World.Log.Warning("The saved shop clock reads " + t.ToString(System.Globalization.CultureInfo.InvariantCulture) + "; the day starts again at 06:00");
            daily.Time = t = 0;
        }
        if (t < secondsPerDay)
        {
            daily.Time = t + World.Time.DeltaTime * RealTimeToGameTimeRatio;
            UpdateTimeSky();
        }
        else NextDay();
        if (deliveryTimeCounter < secondsPerItem) deliveryTimeCounter += World.Time.DeltaTime * RealTimeToGameTimeRatio;
        else stop = true;
    }

    /// <summary>Puts the sky on the clock's hour.</summary>
    public void UpdateTimeSky() => World.Sky.SetHour((Time + DayStartSeconds) / 3600f);

    /// <summary>The room lights' intensity for the clock's hour.</summary>
    public float GetIntensity() => lightingRoomCurve.Evaluate((Time + DayStartSeconds) / 3600f % 24f);

    /// <summary>Sets the day's clock to a time of day (06:00 is the start of the day).</summary>
    public void SetTimeOfDay(int hour, int minute)
    {
        var daily = Daily;
        if (daily == null) return;
        _ = daily.Time; // the first read settles the first day's start, so it doesn't shift what is set here
        daily.Time = ((hour * 3600 + minute * 60 - (int)DayStartSeconds) % 86400 + 86400) % 86400;
        UpdateTimeSky();
    }

    public void NextDay() => DrelController.Instance?.EndDay();

    /// <summary>Clock text for a stored time on a 12-hour clock: "12:00 PM" at noon, "12:00 AM" at midnight.</summary>
    public static string FormatClock(float t)
    {
        if (!float.IsFinite(t) || t < 0) t = 0;
        var s = (long)MathF.Floor(t) % 86400 + (long)DayStartSeconds;
        var h = (int)(s / 3600 % 24);
        var m = (int)(s / 60 % 60);
        // The HUD shows a new minute four times a real second: each text is made once.
        ref var text = ref ClockTexts[h * 60 + m];
        return text ??= string.Format(System.Globalization.CultureInfo.InvariantCulture, h < 12 ? "{0:00}:{1:00} AM" : "{0:00}:{1:00} PM", h % 12 == 0 ? 12 : h % 12, m);
    }

    static readonly string?[] ClockTexts = new string?[24 * 60];
}
