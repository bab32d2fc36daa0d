using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>Settings, tutorial progress, the player's place, online-gift state and counters.</summary>
[Serializable]
public sealed class OtherDataRuntime
{
    int boxCounter = 1;
    int shelfCounter = 1;
    bool music = true;
    bool sfx = true;
    float resolution = 1;
    float deliveryTime = 0; // only ever read from a save
    int tutorialIndex;
    bool firstTimePlay = true;
    bool isOnTutorial = true;
    int buyTimesCountInTutorial;
    bool onFirstDay = true;
    bool showWelcome = true;
    int onlineTime;
    int curRewardIdx = -1;
    int payCount;
    int interCount;
    public string nextTimeToReset = "";
    Vector3 playerPos;
    Vector3 playerEuler;
    bool isPlayerLocked;
    public List<OnlineRwdState> OnlineRewardStateData = new();
    bool firstTimeChangePrice = true;
    bool prepareToClickToChangPriceUI;
    bool canThrowNow;
    bool isEndDay;
    /// <summary>The latest device time the gift chain has seen; a clock set back does not go behind it. Added last, so older saves load unchanged.</summary>
    public string lastSeenTime = "";

    /// <summary>Hands out the next box number.</summary>
    public int BoxCounter => boxCounter++;
    /// <summary>Hands out the next furniture number.</summary>
    public int ShelfCounter => shelfCounter++;
    /// <summary>
    /// Raises the counters past numbers already given (a settings file older than, or damaged
    /// apart from, the shop file), so a new box or piece never takes a name that is in use.
    /// True when either had to move.
    /// </summary>
    internal bool KeepCountersAbove(int usedBox, int usedShelf)
    {
        var moved = false;
        if (usedBox >= boxCounter && usedBox < int.MaxValue) { boxCounter = usedBox + 1; moved = true; }
        if (usedShelf >= shelfCounter && usedShelf < int.MaxValue) { shelfCounter = usedShelf + 1; moved = true; }
        return moved;
    }

    /// <summary>Brings the name counters within 1 .. <paramref name="max"/>, naming each that was not.</summary>
    internal void ClampCounters(RecordJson.Salvage s, int max)
    {
        if (boxCounter < 1 || boxCounter > max) { s.Bad("boxCounter", $"{boxCounter} is beyond what play reaches (1 to {max}); set to 1"); boxCounter = 1; }
        if (shelfCounter < 1 || shelfCounter > max) { s.Bad("shelfCounter", $"{shelfCounter} is beyond what play reaches (1 to {max}); set to 1"); shelfCounter = 1; }
    }

    public bool Music => music;
    public bool Sfx => sfx;
    public void SetMusic() => music = !music;
    public void SetSfx() => sfx = !sfx;
    public float Resolution { get => resolution; set => resolution = value; }
    public float DeliveryTime => deliveryTime;
    public int TutorialIndex { get => tutorialIndex; set => tutorialIndex = value; }
    public bool FirstTimePlay { get => firstTimePlay; set => firstTimePlay = value; }
    public bool IsOnTutorial { get => isOnTutorial; set => isOnTutorial = value; }
    public int BuyTimesCountInTutorial { get => buyTimesCountInTutorial; set => buyTimesCountInTutorial = value; }
    public bool OnFirstDay { get => onFirstDay; set => onFirstDay = value; }
    public bool ShowWelcome { get => showWelcome; set => showWelcome = value; }
    public int OnlineTime { get => onlineTime; set => onlineTime = value; }
    public int CurRewardIdx { get => curRewardIdx; set => curRewardIdx = value; }
    public int PayCount { get => payCount; set => payCount = value; }
    public int InterCount { get => interCount; set => interCount = value; }
    public bool IsPlayerLocked { get => isPlayerLocked; set => isPlayerLocked = value; }
    public bool FirstTimeChangePrice { get => firstTimeChangePrice; set => firstTimeChangePrice = value; }
    public bool PrepareToClickToChangPriceUI { get => prepareToClickToChangPriceUI; set => prepareToClickToChangPriceUI = value; }
    public bool CanThrowNow { get => canThrowNow; set => canThrowNow = value; }
    public bool IsEndDay { get => isEndDay; set => isEndDay = value; }
    public Vector3 PlayerPos { get => playerPos; set => playerPos = value; }
    public Vector3 PlayerEuler { get => playerEuler; set => playerEuler = value; }

    /// <summary>Picks the graphics quality from the machine's memory the first time, then applies it.</summary>
    public void FirstCheckingResolution() => FirstCheckingResolution(World.Current);

    public void FirstCheckingResolution(World world)
    {
        if (resolution == 1)
        {
            var mb = world.Options.SystemMemoryMB;
            resolution = mb <= 3500 ? 2 : mb <= 6500 ? 3 : 4;
        }
        ChangeQualityResolution(world);
    }

    public void ChangeQualityResolution() => ChangeQualityResolution(World.Current);

    public void ChangeQualityResolution(World world)
    {
        world.QualityLevel = resolution switch
        {
            2 => 0,
            3 => 1,
            4 => 2,
            _ => 3,
        };
    }

    /// <summary>Asks for the screen size scaled by <paramref name="overideScale"/>, full screen.</summary>
    public void SetResolution(float overideScale) => SetResolution(World.Current, overideScale);

    public void SetResolution(World world, float overideScale)
    {
        var screen = world.Screen;
        screen.SetResolution((int)(screen.Width * overideScale), (int)(screen.Height * overideScale), true);
    }
}
