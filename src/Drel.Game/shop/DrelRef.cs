/*
 * Holds the strings under which values are stored, so that code writing a setting and code reading
 * it use the same key. The text is the identity, not the field name: changing a string leaves
 * values already saved under the old one unread.
 */
namespace Drel.Game;

/// <summary>Preference-store keys shared by the settings, the camera and the shop.</summary>
public static class DrelRef
{
    /// <summary>
    /// Keep the texts distinct, since two equal ones would share one stored entry.
    /// </summary>
    public static readonly string NameStore = "storeName";
    public static readonly string DoorStatusA = "doorA";
    public static readonly string DoorStatusB = "doorB";
    public static readonly string DoorStatusC = "doorC";
    public static readonly string ValueResolution = "resolution";
    public static readonly string ValueLookX = "LookXValue";
    public static readonly string ValueLookY = "LookYValue";
    public static readonly string ValueCashier = "CashierLook";
    public static readonly string StoreLevel = "LevelStore";
    public static readonly string CashValue = "CashValue";
    public static readonly string ColorMode = "_Color";
    public static readonly string ExpandBoxOne = "_BoxOne";
    public static readonly string ExpandBoxTwo = "_BoxTwo";
    public static readonly string ContainerGamePlay = "GamePlayContainers";
    public static readonly string ContainerShelf = "ShelfDataContainer";
    public static readonly string LevelPickedValue = "LevelPicker";

    // Volume keys, read and written as floats through DrelBackend.GetVolume/SetVolume.
    public const string MusicVolumeKey = "DrelMusic";
    /// <summary>
    /// As a const, this text is compiled into the assemblies that use it, so they need rebuilding
    /// after a change.
    /// </summary>
    public const string SoundVolumeKey = "DrelSound";
    public const string EffectVolumeKey = "DrelEffect";
}
