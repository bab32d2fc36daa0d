using System.Globalization;
using Drel.Engine;

namespace Drel.Game;

/// <summary>One gift cell of the online gift panel: its amounts and its locked / taken / missed marks.</summary>
public sealed class OnlineRwd : Component
{
    /// <summary>The gift's cash as a whole number; hidden when the gift has none.</summary>
    public UIText? coinValue;
    /// <summary>The gift's energy as a whole number; hidden when the gift has none.</summary>
    public UIText? energyValue;
    public SceneObject? glow;
    public SceneObject? lockUI;
    public SceneObject? hasClaimUI;
    public SceneObject? hasMissUI;
    /// <summary>Where the flying icons start (the cell's own icons).</summary>
    public RectTransform? coinIcon;
    public RectTransform? energyIcon;

    public void UpdateUI(OnlineRwdState data)
    {
        // A taken or missed gift shows that mark alone; the lock under it would show through.
        lockUI?.SetActive(!data.canClaim && !data.hasClaim && !data.hasMiss);
        hasClaimUI?.SetActive(data.hasClaim);
        hasMissUI?.SetActive(data.hasMiss);
    }

    public void SetGlow(bool on) => glow?.SetActive(on);

    public int GetCoinRwd() => Amount(coinValue);

    public int GetEnergyRwd() => Amount(energyValue);

    public bool HasCoins => coinValue is { } t && t.SceneObject.ActiveSelf;

    public bool HasEnergy => energyValue is { } t && t.SceneObject.ActiveSelf;

    static int Amount(UIText? t) =>
        t != null && t.SceneObject.ActiveSelf && int.TryParse(t.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
}
