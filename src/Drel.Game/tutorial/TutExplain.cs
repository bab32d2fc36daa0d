using Drel.Engine;

namespace Drel.Game;

/// <summary>The welcome of a new shop, shown before the tutorial's first text until the player dismisses it.</summary>
public sealed class TutExplain : Component
{
    public SceneObject? welcomePanel;
    public SceneObject? tutorialPanel;
    public SceneObject? tutorialFollowTut;
    public UIButton? startButton;
    /// <summary>The name panel of a new game: the welcome waits until it is closed, or its text shows through.</summary>
    public SceneObject? waitFor;
    bool welcomeDue;
    /// <summary>
    /// Whether the game came in through the start and loading screens; a shop opened straight (a
    /// developer's shortcut, a tool) skips the welcome as it skips the name panel.
    /// </summary>
    public bool cameThroughLoading = true;

    static OtherDataRuntime? Other => DataRuntimeManager.Instance?.OtherData;

    protected override void Awake() => startButton?.OnClick.AddListener(OnStart);

    protected override void Start()
    {
        var other = Other;
        tutorialPanel?.SetActive(false);
        // The welcome belongs to a new shop's tutorial.
        if (cameThroughLoading && other is { ShowWelcome: true, IsOnTutorial: true })
        {
            welcomeDue = waitFor is { ActiveInHierarchy: true };
            welcomePanel?.SetActive(!welcomeDue);
            return;
        }
        welcomePanel?.SetActive(false);
        ShowTutorialIfDue();
    }

    protected override void Update()
    {
        if (!welcomeDue || waitFor is { ActiveInHierarchy: true }) return;
        welcomeDue = false;
        welcomePanel?.SetActive(true);
    }

    void OnStart()
    {
        DontShowWelcomePanelAgain();
        welcomePanel?.SetActive(false);
        ShowTutorialIfDue();
    }

    // While the movement lesson runs it brings the text up when it ends.
    void ShowTutorialIfDue()
    {
        if (Other is { IsOnTutorial: true, FirstTimePlay: false }) tutorialPanel?.SetActive(true);
    }

    public void DontShowWelcomePanelAgain()
    {
        var other = Other;
        if (other == null) return;
        other.ShowWelcome = false;
        World.Log.Debug("showWelcome " + other.ShowWelcome);
    }
}

/// <summary>The welcome panel itself: while it shows, the tutorial's text waits.</summary>
public sealed class WelcomePanel : Component
{
    public SceneObject? tutorialPanel;

    protected override void OnEnable() => tutorialPanel?.SetActive(false);
}
