using System.Globalization;
using System.Numerics;
using Drel.Engine;
using Drel.Game;

namespace Drel.Tools;

public sealed partial class Autopilot
{
    // ---- the tutorial of a new game ----

    static int TutorialStep => Data.OtherData.TutorialIndex;

    /// <summary>
    /// Plays the guided tutorial by its own actions, step by step: the box on the pavement onto a
    /// shelf and into the bin, a price, the sign, the first customer served at the register, the
    /// laptop and the order through the focus ring. A step that does not move on is a failure.
    /// </summary>
    IEnumerable<float> PlayTutorial()
    {
        if (Data.OtherData is not { IsOnTutorial: true }) yield break;
        // 0 to 3: pick up the box, put its goods out, throw the empty box away.
        foreach (var f in StockFromBoxes()) yield return f;
        if (!TutorialAt(3, "the box on the pavement put out and binned")) yield break;
        foreach (var f in SetPrices()) yield return f;
        if (!TutorialAt(4, "a price set at a price tag")) yield break;
        foreach (var f in OpenShop()) yield return f;
        if (!TutorialAt(5, "the sign turned to open")) yield break;

        // The first customer comes straight in and to the register.
        Subscribe();
        for (var i = 0; i < AutopilotHands.WaitFrames(240f) && ArrivedAtRegister() == null; i++) yield return AutopilotHands.Wait;
        foreach (var f in ServeRegister()) yield return f;
        foreach (var f in LeaveRegister()) yield return f;
        if (!TutorialAt(6, "the first customer served and the register left")) yield break;

        foreach (var f in GoTo(DeskFeet.X, DeskFeet.Z)) yield return f;
        foreach (var f in hands.LookAt(DeskAim)) yield return f;
        foreach (var f in hands.Tap()) yield return f;
        if (!TutorialAt(7, "a tap on the laptop")) yield break;
        // The ring leads from the first product's "+" to its basket button to the pay button.
        var ring = world.FindObjectOfType<TutorialController>()?.tuiUI;
        for (var press = 0; press < 3 && ring != null && Data.OtherData.IsOnTutorial; press++)
        {
            for (var i = 0; i < AutopilotHands.WaitFrames(5f) && !(ring.IsShown && ring.focus is { SceneObject.ActiveInHierarchy: true }); i++) yield return AutopilotHands.Act;
            // The shade fades in and the ring settles on its button first.
            foreach (var f in hands.Seconds(0.4f)) yield return f;
            if (ring.focusButton is { } b) foreach (var f in hands.Click(b)) yield return f;
            foreach (var f in hands.Frames(3)) yield return f;
        }
        if (!TutorialAt(9, "the order through the focus ring")) yield break;
        if (Data.OtherData.IsOnTutorial) checks.Fail("tutorial", "the tutorial went on after its last step");
        var ui = world.FindObjectOfType<ShopUIManager>(includeInactive: true);
        if (ui?.closeBtn != null && ui.IsOpen) foreach (var f in hands.Click(ui.closeBtn)) yield return f;
        if (ui is { IsOpen: true }) foreach (var f in hands.Press(Key.Escape)) yield return f;
        foreach (var f in hands.WaitSeconds(0.5f)) yield return f;
    }

    bool TutorialAt(int step, string what)
    {
        if (TutorialStep >= step) return true;
        checks.Fail("tutorial", $"{what} left the tutorial at step {TutorialStep} ({StoodAndAimed()})");
        return false;
    }
}
