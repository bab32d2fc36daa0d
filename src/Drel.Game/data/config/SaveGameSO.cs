namespace Drel.Game;

/// <summary>The records a new game starts from; the persistence manager copies them on a first run.</summary>
public sealed class SaveGameSO
{
    public ShopDataRuntime shopDataRuntime = new();
    public OtherDataRuntime otherDataRuntime = new();
    public DailyDataRuntime dailyDataRuntime = new();
    public NPCDataRuntime npcDataRuntime = new();
}
