/*
 * Checks how a button's click event keeps and calls its listeners, and when a press from code
 * counts. The tests append to a log or a counter from each listener and compare it after taps, so
 * they cover call order as well as who was called.
 */
using Drel.Engine;

namespace Drel.Tests.UI;

public sealed class ListenerTests : UIFixture
{
    [Fact]
    public void Listeners_are_added_removed_and_replaced_and_scene_bindings_survive_a_replace()
    {
        var b = UIBuild.Button(Root, "end day", "End day");
        var log = new List<string>();
        void A() => log.Add("a");
        void Sound() => log.Add("click sound");
        b.OnClick.AddPersistentListener(() => log.Add("scene"));
        b.OnClick.AddListener(A);
        b.OnClick.AddListener(Sound);
        b.OnClick.RemoveListener(A);
        Tap(b);
        Assert.Equal(new[] { "scene", "click sound" }, log);

        log.Clear();
        // Removes only listeners added with AddListener; the persistent one stays, so the count is
        // 2 after the new handler joins.
        b.OnClick.RemoveAllListeners();
        b.OnClick.AddListener(() => log.Add("new handler"));
        Tap(b);
        Assert.Equal(new[] { "scene", "new handler" }, log);
        Assert.Equal(2, b.OnClick.ListenerCount);
    }

    [Fact]
    public void A_listener_may_remove_itself_and_a_failing_one_does_not_stop_the_others()
    {
        var b = UIBuild.Button(Root, "b", "B");
        var log = new List<string>();
        Action? once = null;
        // Removes itself while the event is still calling its listeners, so the removal must not
        // make the call skip those behind it.
        once = () => { log.Add("once"); b.OnClick.RemoveListener(once!); };
        b.OnClick.AddListener(once);
        b.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.OnClick.AddListener(() => log.Add("after"));
        Tap(b);
        Tap(b);
        Assert.Equal(new[] { "once", "after", "after" }, log);
        Assert.True(W.Log.Contains("boom"));
    }

    [Fact]
    public void Pressing_from_code_respects_interactable()
    {
        var b = UIBuild.Button(Root, "b", "B");
        var n = 0;
        b.OnClick.AddListener(() => n++);
        b.Interactable = false;
        Assert.False(b.Press());
        Tap(b);
        b.Interactable = true;
        Assert.True(b.Press());
        // The refused Press and the tap on the disabled button add nothing; only the last Press
        // counts.
        Assert.Equal(1, n);
    }
}
