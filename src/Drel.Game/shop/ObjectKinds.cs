namespace Drel.Game;

/// <summary>
/// What kind of thing a scene object is, by its physics layer and its name. Names are identities
/// in this game (saved boxes and furniture are found again by name), so every test of a name goes
/// through here.
/// </summary>
public static class ObjectKinds
{
    /// <summary>Physics layers of the things the player acts on.</summary>
    public const int LayerSmallBox = 6, LayerFurniture = 11, LayerFurnitureBox = 12, LayerInteractable = 15;

    /// <summary>Name of a product box (eight items of one product).</summary>
    public const string SmallBox = "Interactive Box";
    /// <summary>Name of a furniture box (one piece of furniture).</summary>
    public const string BigBox = "BigBox";
    public const string Trash = "Trash";
    public const string PriceTag = "PriceTag", PriceBG = "PriceBG";
    /// <summary>The laptop; compared case-sensitively.</summary>
    public const string Computer = "InteractComputer";
    /// <summary>First child of the shop's main door.</summary>
    public const string CloseStatus = "CloseStatus";
    public const string TriggerTrash = "TriggerTrash";
    /// <summary>The one collider under the whole street and shop.</summary>
    public const string Ground = "Ground";
    /// <summary>Lower-case beginnings of the interactables' names.</summary>
    public const string DoorPrefix = "door", SignPrefix = "opening", RegisterPrefix = "cash register";

    /// <summary>Lower-case parts of the names a furniture ghost may not touch.</summary>
    public static readonly string[] BlockingNames = ["door", "wall", "road", "triggertrash", "boxdestroyer"];

    // The interaction tests a name's beginning; the saved boxes are recognised by a name that
    // contains the kind, as their names carry a counter after it.
    public static bool IsSmallBox(string name) => name.StartsWith(SmallBox, StringComparison.Ordinal);
    public static bool IsBigBox(string name) => name.StartsWith(BigBox, StringComparison.Ordinal);
    public static bool SavedAsSmallBox(string? name) => name != null && name.Contains(SmallBox, StringComparison.Ordinal);
    public static bool SavedAsBigBox(string? name) => name != null && name.Contains(BigBox, StringComparison.Ordinal);
    public static bool IsTrash(string name) => name.StartsWith(Trash, StringComparison.Ordinal);
    public static bool IsPriceTagPart(string name) => name is PriceTag or PriceBG;
    public static bool IsComputer(string name) => name.StartsWith(Computer, StringComparison.Ordinal);
    public static bool IsDoor(string name) => StartsLower(name, DoorPrefix);
    public static bool IsSign(string name) => StartsLower(name, SignPrefix);
    public static bool IsRegister(string name) => StartsLower(name, RegisterPrefix);

    /// <summary>Whether a furniture ghost touching an object of this name is blocked.</summary>
    public static bool BlocksFurniture(string name)
    {
        foreach (var word in BlockingNames)
            if (name.Contains(word, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    // Compares without building a lower-cased copy of the name every frame.
    static bool StartsLower(string name, string lowerPrefix) => name.StartsWith(lowerPrefix, StringComparison.OrdinalIgnoreCase);
}
