/*
 * Copies the saved shop name to the HUD text and to a label texture on the board, at start and
 * again when Refresh runs after a rename.
 */
using Drel.Engine;

namespace Drel.Game;

/// <summary>Shows the shop's name on the HUD and on the board above the shop door.</summary>
public sealed class ShopFrontName : Component
{
    public const string Fallback = "DREL MART";

    public MeshRenderer? board;
    public UIText? hud;
    /// <summary>
    /// Differs from the fallback, so the first Apply paints the board even without a saved name.
    /// </summary>
    string shown = "\0";

    protected override void Start() => Apply();

    public void Apply()
    {
        var name = DataRuntimeManager.Instance?.ShopData?.ShopName ?? "";
        if (hud != null) hud.Text = name;
        var onBoard = name.Length == 0 ? Fallback : name.ToUpperInvariant();
        // Unchanged board text builds no new texture; renaming "Mart" to "MART" changes only the
        // HUD.
        if (board == null || onBoard == shown) return;
        shown = onBoard;
        board.Material = new Material(Color.White) { Texture = Texture2D.CreateLabel(onBoard, 512, 96, Color.White, new Color(0.2f, 0.45f, 0.25f)), Unlit = true };
    }

    public static void Refresh(World world)
    {
        foreach (var f in world.FindObjectsOfType<ShopFrontName>()) f.Apply();
    }
}
