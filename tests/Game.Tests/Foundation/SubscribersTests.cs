namespace Korvane.Game.Tests.Foundation;

/// <summary>The event handler list behaves as the multicast delegate it stands in for.</summary>
public sealed class SubscribersTests
{
    private readonly List<string> _log = [];
    private Subscribers<int> _event = new();

    private Action<int> Note(string name) => v => _log.Add(name + v);

    /// <summary>The same steps on the list and on a plain delegate, with what each run logged.</summary>
    private (List<string> List, List<string> Delegate) Both(Action<Action<Action<int>>, Action<Action<int>>, Action<int>> steps)
    {
        _log.Clear();
        steps(_event.Add, _event.Remove, _event.Invoke);
        var list = new List<string>(_log);
        _log.Clear();
        Action<int>? plain = null;
        steps(h => plain += h, h => plain -= h, v => plain?.Invoke(v));
        return (list, new List<string>(_log));
    }

    public static TheoryData<string, bool, int> Cases()
    {
        var cases = new TheoryData<string, bool, int>();
        foreach (var name in new[] { "order", "last-equal-leaves", "combined", "join-in-run", "leave-in-run", "changes-in-run", "nested", "changes-run-after-run", "room-in-run", "leave-unknown" })
            foreach (var keepsSpare in new[] { false, true })
                foreach (var room in new[] { 0, 2, 16 })
                    cases.Add(name, keepsSpare, room);
        return cases;
    }

    // A list keeping a spare for its copies made during runs behaves the same, and so does one given
    // room for its handlers ahead.
    [Theory]
    [MemberData(nameof(Cases))]
    public void Runs_like_a_multicast_delegate(string name, bool keepsSpare, int room)
    {
        _event = new Subscribers<int>(keepsSpare);
        _event.Reserve(room);
        var a = Note("a");
        var b = Note("b");
        var c = Note("c");
        var (list, plain) = Both((add, remove, run) =>
        {
            switch (name)
            {
                case "order":
                    add(a); add(b); add(c); run(1);
                    remove(b); run(2);
                    break;
                case "last-equal-leaves":
                    add(a); add(b); add(a); remove(a); add(c); run(1);
                    break;
                case "combined":
                    add(a); add(b); add(c); add(a); add(b);
                    remove(a + b); run(1);
                    remove(b + a); run(2);
                    break;
                case "join-in-run":
                    Action<int>? joiner = null;
                    joiner = v => { _log.Add("j" + v); add(c); };
                    add(joiner); add(a); run(1); run(2);
                    break;
                case "leave-in-run":
                    Action<int> leaver = v => { _log.Add("l" + v); remove(a); remove(b); };
                    add(leaver); add(a); add(b); run(1); run(2);
                    break;
                case "changes-in-run":
                    // Several changes in one run: the run goes on over the handlers it began with.
                    Action<int> changer = v => { _log.Add("x" + v); remove(a); add(c); remove(b); add(a); };
                    add(a); add(changer); add(b); run(1); run(2);
                    break;
                case "nested":
                    var depth = 0;
                    Action<int> again = v => { _log.Add("n" + v); if (depth++ == 0) { add(b); run(v + 10); } };
                    add(a); add(again); add(c); run(1); run(2);
                    break;
                case "changes-run-after-run":
                    // Copies made in one run are written over in later ones, nested runs among them:
                    // each run still goes over the handlers it began with.
                    var level = 0;
                    Action<int> churn = v =>
                    {
                        _log.Add("r" + v);
                        remove(a); add(b);
                        if (level++ % 2 == 0)
                            run(v + 10);
                        remove(b); add(a); remove(c); add(c);
                    };
                    add(a); add(churn); add(c); run(1); run(2); run(3); add(b); run(4);
                    break;
                case "room-in-run":
                    // Room asked for while a run goes over the handlers: the run keeps them, later changes are seen.
                    Action<int> roomer = v => { _log.Add("z" + v); _event.Reserve(32); remove(a); add(c); };
                    add(a); add(roomer); add(b); run(1); run(2);
                    break;
                default:
                    add(a); remove(b); remove(null!); add(null!); run(1);
                    break;
            }
        });
        Assert.Equal(plain, list);
        Assert.NotEmpty(list);
    }

    [Fact]
    public void Clearing_forgets_every_handler_and_a_thrown_handler_stops_the_run()
    {
        _event.Add(Note("a"));
        _event.Add(_ => throw new InvalidOperationException("boom"));
        _event.Add(Note("c"));
        Assert.Throws<InvalidOperationException>(() => _event.Invoke(1));
        Assert.Equal(["a1"], _log);
        // The failed run is over: joining now changes the list for the next run.
        _event.Clear();
        Assert.Equal(0, _event.Count);
        _event.Add(Note("d"));
        _event.Invoke(2);
        Assert.Equal(["a1", "d2"], _log);
    }
}
