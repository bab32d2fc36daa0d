using System.Globalization;
using Drel.Engine;

namespace Drel.Game;

/// <summary>A second store-level bar that follows experience as it is gained, one level step at a time.</summary>
public sealed class HUDControl : Singleton<HUDControl>
{
    public UIImage? levelProgress;
    public UIText? levelTxt;
    int tempLevel;
    float fillAmount;
    float currentValueOfExp;

    public int TempLevel => tempLevel;
    public float FillAmount => fillAmount;

    protected override void Start()
    {
        var shop = DataRuntimeManager.Instance?.ShopData;
        if (shop == null) return;
        tempLevel = shop.Level;
        currentValueOfExp = shop.Exp;
    }

    public void ChangeValueOfLevelProgres(float exp)
    {
        var old = currentValueOfExp;
        currentValueOfExp += exp;
        var need = Need(tempLevel);
        // Past the last configured level the bar stays full and the level stays.
        if (need <= 0) fillAmount = 1f;
        else if (old + exp <= need) fillAmount = currentValueOfExp / need;
        else
        {
            currentValueOfExp -= need;
            tempLevel++;
            var next = Need(tempLevel);
            fillAmount = next <= 0 ? 1f : currentValueOfExp / next;
        }
        if (levelProgress != null) levelProgress.FillAmount = fillAmount;
        if (levelTxt != null) levelTxt.Text = "Store Level " + tempLevel.ToString(CultureInfo.InvariantCulture);
    }

    static float Need(int level) => DataConfigManager.Instance?.GetLeveDataConfig(level)?.expToLevelUp ?? 0;
}
