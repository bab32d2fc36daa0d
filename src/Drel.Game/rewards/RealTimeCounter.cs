/*
 * Hands the world clock's time to subscribed callbacks about once per real second, from a
 * coroutine that OnEnable starts and OnDisable stops. Subscriptions survive disabling, so
 * callbacks resume when it is enabled again.
 */
using System.Collections;
using Drel.Engine;

namespace Drel.Game;

/// <summary>A once-a-real-second tick with the current date and time, read from the world's clock.</summary>
public sealed class RealTimeCounter : AutoSingleton<RealTimeCounter>
{
    /// <summary>
    /// Empty stays in the invocation list under the subscribers, so Tick can call this without a
    /// null check even when nobody listens.
    /// </summary>
    Action<DateTime> onTimeCounterCallBack = Empty;
    WaitForSecondsRealtime? waitOneSecond;
    Routine? routine;

    static void Empty(DateTime _) { }

    protected override void OnCreatedSingleton()
    {
        DontDestroyOnLoad();
        waitOneSecond = new WaitForSecondsRealtime(1f);
    }

    protected override void OnEnable()
    {
        waitOneSecond ??= new WaitForSecondsRealtime(1f);
        routine = StartCoroutine(Tick());
    }

    protected override void OnDisable()
    {
        StopCoroutine(routine);
        routine = null;
    }

    public void AddEventCounterCallBack(Action<DateTime> callback) => onTimeCounterCallBack += callback;

    public void RemoveEventCounterCallBack(Action<DateTime> callback) => onTimeCounterCallBack = (onTimeCounterCallBack - callback) ?? Empty;

    IEnumerator Tick()
    {
        while (true)
        {
            // Waiting comes first, so the first callback arrives a second after enabling, not at
            // once.
            yield return waitOneSecond;
            onTimeCounterCallBack(Now);
        }
    }

    public DateTime Now => World.Clock.Now;

    public DateTime CurrentDate => Now.Date;

    /// <summary>True when at least one whole day has passed since <paramref name="dateTime"/>.</summary>
    public bool CheckIfPassADay(DateTime dateTime) => Now - dateTime >= TimeSpan.FromDays(1);
}
