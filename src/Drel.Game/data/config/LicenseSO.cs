using Drel.Engine;

namespace Drel.Game;

/// <summary>A product licence; its name is the key kept in the shop's unlocked licences.</summary>
public sealed class LicenseSO
{
    public string NameLicense = "";
    public string DescriptionLicense = "";
    public float PriceLicense;
    /// <summary>Store level needed to buy it.</summary>
    public int Level = 1;
    public Sprite? ImageIcon;

    public override string ToString() => NameLicense;
}
