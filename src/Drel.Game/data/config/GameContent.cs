using System.Reflection;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The game's data files, embedded in this assembly, registered as text assets in a world's
/// resources under "data/" + the file name without its extension.
/// </summary>
public static class GameContent
{
    const string Prefix = "Drel.Content.";

    public const string LevelTable = "data/levels";
    public const string EnergyShoeTable = "data/energy_price";
    public const string EnergyHiringTable = "data/energy_hiring";
    public const string NpcTable = "data/customers";
    public const string Licenses = "data/licenses";
    public const string Products = "data/products";
    public const string Furniture = "data/furniture";
    public const string Expansions = "data/expansions";
    public const string DefaultSave = "data/default_save";

    // Read once per process; the texts never change.
    static readonly Lazy<IReadOnlyList<TextAsset>> Embedded = new(ReadEmbedded);

    /// <summary>Every embedded data file, named by its file name.</summary>
    public static IReadOnlyList<TextAsset> All => Embedded.Value;

    public static string PathOf(TextAsset asset) => "data/" + Path.GetFileNameWithoutExtension(asset.Name);

    /// <summary>Registers every data file the world does not hold yet, so a test or mod can replace one first.</summary>
    public static void EnsureRegistered(World world)
    {
        foreach (var asset in All)
        {
            var path = PathOf(asset);
            if (!world.Resources.Contains(path)) world.Resources.Register(path, asset);
        }
    }

    static IReadOnlyList<TextAsset> ReadEmbedded()
    {
        var asm = typeof(GameContent).Assembly;
        var list = new List<TextAsset>();
        foreach (var name in asm.GetManifestResourceNames().Order(StringComparer.Ordinal))
        {
            if (!name.StartsWith(Prefix, StringComparison.Ordinal)) continue;
            using var stream = asm.GetManifestResourceStream(name)!;
            using var reader = new StreamReader(stream);
            list.Add(new TextAsset(name[Prefix.Length..], reader.ReadToEnd()));
        }
        return list;
    }
}
