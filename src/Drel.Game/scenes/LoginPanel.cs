using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The name panel: the field starts with the saved shop name; confirming stores the typed name as
/// the shop's name (shown on the HUD and the shop front). The confirm button shows only while the
/// field holds a name.
/// </summary>
public sealed class LoginPanel : Component
{
    public const int MaxNameLength = 20;

    public UIButton? BtnVerifie;
    public UIInputField? fieldValue;
    public bool BlockPip;

    protected override void Awake()
    {
        BtnVerifie = GetComponentInChildren<UIButton>(includeInactive: true);
        fieldValue = GetComponentInChildren<UIInputField>(includeInactive: true);
        var name = DataRuntimeManager.Instance?.ShopData?.ShopName ?? "";
        if (fieldValue != null)
        {
            fieldValue.CharacterLimit = MaxNameLength;
            // The offered name is selected: typing replaces it, End or an arrow keeps it to edit.
            fieldValue.SelectAllOnFocus = true;
            if (name != "") fieldValue.Text = name;
        }
        BtnVerifie?.OnClick.AddListener(NextTutorial);
        fieldValue?.OnSubmit.AddListener(_ => NextTutorial());
    }

    // Typing goes straight into the name: the player should not have to click the field first.
    protected override void OnEnable() => fieldValue?.ActivateInputField();

    protected override void LateUpdate()
    {
        if (BtnVerifie == null || fieldValue == null) return;
        // Spaces alone are no name either.
        var show = !string.IsNullOrWhiteSpace(fieldValue.Text);
        if (BtnVerifie.SceneObject.ActiveSelf != show) BtnVerifie.SceneObject.SetActive(show);
    }

    /// <summary>Stores the typed name and closes the panel.</summary>
    public void NextTutorial()
    {
        var typed = fieldValue?.Text.Trim() ?? "";
        if (typed.Length == 0) return;
        var shop = DataRuntimeManager.Instance?.ShopData;
        if (shop == null) return;
        shop.ShopName = typed;
        ShopFrontName.Refresh(World);
        SceneObject.SetActive(false);
    }
}
