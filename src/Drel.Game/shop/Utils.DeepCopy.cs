namespace Drel.Game;

public static partial class Utils
{
    /// <summary>An independent copy made by a JSON round trip, so it follows the save rules (null strings become "").</summary>
    public static T DeepCopy<T>(T self) => JsonHelper.DeepCopy(self);
}
