using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The tutorial's text panel: the text of the saved step while the tutorial runs, the night hint
/// after it, and the end of the tutorial.
/// </summary>
public sealed class TutorialAllGamePlay : Component, ITutorialPanel
{
    static readonly WorldLocal<TutorialAllGamePlay?> instance = new(() => null);

    public static TutorialAllGamePlay? Instance
    {
        get { var i = instance.Value; return i == null || i.IsDestroyed ? null : i; }
        private set => instance.Value = value;
    }

    /// <summary>The text of each step; any other step shows nothing.</summary>
    public static readonly string[] Texts =
    [
        "Pickup the box infront of the store",
        "Place the products into the shelf",
        "Throw an empty box into the trash can",
        "Click to the pricetag to change price of product",
        "Click to the badge in the door to open shop",
        "Click the checkout to serve the customer",
        "Use your laptop to order more products",
        "Adjust number products you want to order",
        "Add them to online shopping basket",
        "Press buy and wait to get it",
        "You can use energy to speed up time to get items",
    ];

    public const string Title = "Tutorial";

    /// <summary>How long the last step's text stays once the tutorial has ended by itself.</summary>
    public const float LastTextSeconds = 5f;

    public SceneObject? tutorialTextFather;
    /// <summary>The object whose text shows the step.</summary>
    public SceneObject? tutorialTextChild;
    /// <summary>The panel.</summary>
    public SceneObject? TutorialExplain;
    public SceneObject? tutorialFollowTut;
    public SceneObject? welcomeTutorial;
    public UIText? tutorialTitle;
    public TutorialController? tutorialController;

    Routine? hideLater;

    static OtherDataRuntime? Other => DataRuntimeManager.Instance?.OtherData;

    public static string TextOf(int id) => id >= 0 && id < Texts.Length ? Texts[id] : "";

    /// <summary>The text the panel shows now.</summary>
    public string ShownText => tutorialTextChild?.GetComponent<UIText>()?.Text ?? "";

    public bool IsShown => TutorialExplain is { ActiveSelf: true };

    /// <summary>The panel is up with a hint (the night's), not a step of the tutorial.</summary>
    public bool ShowsHint => showsHint && IsShown;
    bool showsHint;

    protected override void Awake()
    {
        if (Instance == null) Instance = this;
    }

    protected override void Start()
    {
        var other = Other;
        if (other == null) return;
        ChangeText(other.TutorialIndex);
        if (!other.IsOnTutorial) TutorialExplain?.SetActive(false);
        // A save left at the last step with the tutorial still on (quit in the moment after the
        // order was paid) ends it now, so the clock does not wait for ever.
        else if (other.TutorialIndex >= TutorialProgress.LastStep) TurnOffTutorial();
    }

    public void ChangeText(int id)
    {
        var other = Other;
        if (other is not { IsOnTutorial: true }) return;
        showsHint = false;
        SetTexts(Title, TextOf(id));
        if (id == TutorialProgress.ThrowStep) other.CanThrowNow = true;
    }

    public void TurnOffTutorial()
    {
        var other = Other;
        var wasOn = other is { IsOnTutorial: true };
        if (other != null) other.IsOnTutorial = false;
        tutorialController?.tuiUI?.Hide();
        // The last step's words stay a moment, so the player reads them; any other end is at once.
        if (wasOn && other!.TutorialIndex == TutorialProgress.LastStep && IsShown)
        {
            StopHideLater();
            hideLater = StartCoroutine(HideAfter(LastTextSeconds));
        }
        else TutorialExplain?.SetActive(false);
        // The gifts wait for the tutorial; they start with the shop's first free day.
        if (wasOn) OnlineRewardUI.Instance?.StartCountDown();
        if (wasOn) World.Log.Info("Tutorial ended at step " + (other?.TutorialIndex ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    System.Collections.IEnumerator HideAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        hideLater = null;
        if (Other is not { IsOnTutorial: true }) TutorialExplain?.SetActive(false);
    }

    void StopHideLater()
    {
        if (hideLater != null) StopCoroutine(hideLater);
        hideLater = null;
    }

    public void ShowFocus(UIButton button, Action? then)
    {
        if (tutorialController?.tuiUI is { } ui) ui.Show(button, then);
    }

    public void ShowHint(string title, string text)
    {
        StopHideLater();
        showsHint = true;
        SetTexts(title, text);
        TutorialExplain?.SetActive(true);
    }

    public void HideHint()
    {
        showsHint = false;
        TutorialExplain?.SetActive(false);
    }

    void SetTexts(string title, string text)
    {
        if (tutorialTitle != null) tutorialTitle.Text = title;
        var t = tutorialTextChild?.GetComponent<UIText>();
        if (t != null) t.Text = text;
    }

    protected override void OnDestroy()
    {
        if (instance.Value == this) Instance = null;
    }
}
