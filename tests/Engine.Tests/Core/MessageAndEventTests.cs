/*
 * Checks calling methods by name through SendMessage and BroadcastMessage, and the listener lists
 * EventList and EventList<bool>. Receiver supplies the targets: its methods write the object's
 * name and their argument to the journal, or throw. The tests compare the journal for who was
 * called and in what order, and the host's log for errors, since exceptions in receivers and
 * listeners are logged there and do not reach the caller.
 */
namespace Jingluo.Engine.Tests.Core;

public class MessageAndEventTests
{
    public class Receiver : Behaviour
    {
        public void OnSelection() => Journal.Write(name + " selected");
        /// <summary>
        /// Reached only by its name in the Messages table, which is how private methods are
        /// covered.
        /// </summary>
        void Hidden(int n) => Journal.Write(name + " hidden " + n);
        public void Named(string s) => Journal.Write(name + " named " + s);
        public void Throws() => throw new InvalidOperationException("receiver failed");
        public void Show(bool on) => Journal.Write(name + " show " + on);
    }

    /// <summary>
    /// The last column is the whole expected journal. Receiver has no method called Missing, so
    /// that row expects an empty journal, and the test also demands that no error was logged.
    /// </summary>
    public static TheoryData<string, object?, string> Messages => new()
    {
        { "OnSelection", null, "a selected" },
        { "Hidden", 3, "a hidden 3" },
        { "Named", "x", "a named x" },
        { "Missing", null, "" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void SendMessage_calls_public_and_private_methods_and_needs_no_receiver(string method, object? arg, string expected)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("a");
        go.AddComponent<Receiver>();
        go.SendMessage(method, arg);
        Assert.Equal(expected, Journal.Of.Joined);
        Assert.DoesNotContain(host.Log, e => e.type == LogType.Error);
    }

    [Fact]
    public void RequireReceiver_logs_when_nobody_answers_and_a_throwing_receiver_is_contained()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("a");
        go.AddComponent<Receiver>();
        go.SendMessage("Missing", SendMessageOptions.RequireReceiver);
        Assert.Contains(host.Log, e => e.type == LogType.Error && e.message.Contains("Missing"));
        // Returns normally although the receiver throws; an exception that got through would fail
        // the test on this line.
        go.SendMessage("Throws");
        Assert.Contains(host.Log, e => e.type == LogType.Exception && e.message.Contains("receiver failed"));
    }

    [Fact]
    public void BroadcastMessage_reaches_active_children_only()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        root.AddComponent<Receiver>();
        foreach (var (n, active) in new[] { ("on", true), ("off", false) })
        {
            var c = new GameObject(n);
            c.transform.SetParent(root.transform);
            c.AddComponent<Receiver>();
            // Switched off after parenting and adding the receiver, so "off" differs from "on" in
            // nothing but its active state.
            c.SetActive(active);
        }
        root.BroadcastMessage("OnSelection");
        Assert.Equal("root selected on selected", Journal.Of.Joined);
    }

    [Fact]
    public void EventList_runs_in_order_added_and_RemoveAllListeners_keeps_persistent_ones()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("r").AddComponent<Receiver>();
        var e = new EventList<bool>();
        // Show takes the value passed to Invoke, while OnSelection below has no parameter and is
        // called without it. The last registration fixes its argument to false, so it writes "show
        // False" even for Invoke(true).
        e.AddPersistentListener(r, nameof(Receiver.Show));
        e.AddListener(on => Journal.Write("runtime " + on));
        e.AddPersistentListener(r, nameof(Receiver.OnSelection));
        e.AddPersistentListener(on => Journal.Write("persistent delegate " + on));
        e.AddPersistentListener(r, nameof(Receiver.Show), false);

        e.Invoke(true);
        Assert.Equal("r show True runtime True r selected persistent delegate True r show False", Journal.Of.Joined);

        Journal.Of.Clear();
        e.RemoveAllListeners();
        e.Invoke(true);
        // The delegate given to AddPersistentListener survives as well: how a listener was added
        // decides, not whether it is a delegate. That leaves the two Show entries, OnSelection and
        // the delegate, which makes 4.
        Assert.Equal("r show True r selected persistent delegate True r show False", Journal.Of.Joined);
        Assert.Equal(4, e.GetPersistentEventCount());
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_rest_still_run_and_destroyed_targets_are_skipped()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("r").AddComponent<Receiver>();
        var gone = new GameObject("gone").AddComponent<Receiver>();
        var e = new EventList();
        // Both throwing listeners stand ahead of the one that must still run, so "r selected"
        // proves that neither stopped the list.
        e.AddPersistentListener(r, nameof(Receiver.Throws));
        e.AddListener(() => throw new InvalidOperationException("listener failed"));
        e.AddPersistentListener(gone, nameof(Receiver.OnSelection));
        e.AddPersistentListener(r, nameof(Receiver.OnSelection));
        // Destroyed after it was registered, so its entry is still in the list when Invoke comes
        // to it and has to be passed over.
        Object.DestroyImmediate(gone.gameObject);

        e.Invoke();

        Assert.Equal("r selected", Journal.Of.Joined);
        Assert.Contains(host.Log, l => l.message.Contains("receiver failed"));
        Assert.Contains(host.Log, l => l.message.Contains("listener failed"));
    }

    [Fact]
    public void RemoveListener_removes_only_that_runtime_listener()
    {
        using var host = new HeadlessHost();
        var e = new EventList();
        // Kept in a variable because removal needs the same delegate again; a second lambda with
        // the same body would not be equal to it.
        Action a = () => Journal.Write("a");
        e.AddListener(a);
        e.AddListener(() => Journal.Write("b"));
        e.RemoveListener(a);
        e.Invoke();
        Assert.Equal("b", Journal.Of.Joined);
    }
}
