/*
 * Checks that an engine becomes current for a scope only, through Enter or for the length of a
 * Tick, and that whatever was current before comes back afterwards. The implicit uses of the
 * current engine, `new GameObject` and the static Log, show which room was in force when they ran.
 * Engines are entered and ticked through OnFreshThread, so no scope from another test can be open
 * there. Spawner gives each room work that shows its owner: children and log lines, counted per
 * tick. Assertions stand after the worker has ended and read what it returned or collected.
 */
using System.Collections.Concurrent;

namespace Velmora.Engine.Tests.Core;

/// <summary>Engines as rooms: entered for a scope, ticked in turn on one thread, fed from other threads.</summary>
public sealed class RoomEntryTests
{
    /// <summary>Makes an object of its own every frame through the implicit current engine, and logs it.</summary>
    private sealed class Spawner : Component
    {
        /// <summary>
        /// Goes up once per Update, so it equals the number of ticks the owning room has had.
        /// </summary>
        public int made;

        protected override void Update()
        {
            made++;
            // No engine is passed in: the child belongs to whichever engine is current during this
            // Update. A tick that failed to enter its own room would put the child in another
            // room, or throw when none is entered.
            var child = new GameObject("spawned " + made);
            child.Transform.SetParent(Transform, false);
            Log.Info("spawned " + made);
        }
    }

    /// <summary>
    /// A type with no other use here, so finding one in a room can only come from that room's own
    /// SetSingle.
    /// </summary>
    private sealed class Marker
    {
    }

    /// <summary>
    /// Runs the work on a new thread and waits for it, so that the current engine seen inside
    /// starts from nothing this test class has entered. An exception is carried back by hand,
    /// because one left unhandled on a plain thread ends the whole test process.
    /// </summary>
    private static T OnFreshThread<T>(Func<T> work)
    {
        T result = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                result = work();
            }
            catch (Exception ex)
            {
                failure = ex;
            }
        });
        thread.Start();
        // Join must come before the reads below: it makes the worker's writes to result and
        // failure complete and visible here.
        thread.Join();
        if (failure != null)
        {
            // Wrapped, not rethrown, so the worker's own stack trace survives as the inner
            // exception.
            throw new InvalidOperationException("worker failed", failure);
        }
        return result;
    }

    [Fact]
    public void Creating_an_engine_enters_nothing_and_every_entry_restores_exactly_the_previous_engine()
    {
        var (afterCreate, inA, inB, backToA, afterAll, tickInsideA, noneAfterTick) = OnFreshThread(() =>
        {
            var a = new GameEngine();
            var b = new GameEngine();
            var created = GameEngine.Current;
            GameEngine? seenInA, seenInB, seenBack, seenTickInsideA;
            using (a.Enter())
            {
                seenInA = GameEngine.Current;
                using (b.Enter())
                {
                    seenInB = GameEngine.Current;
                }
                seenBack = GameEngine.Current;
                // b is ticked while a is entered: the tick has to make b current for its length
                // and then put a back, not null.
                b.Tick(0.02f);
                seenTickInsideA = GameEngine.Current;
            }
            var all = GameEngine.Current;
            // The same with nothing entered: after this tick the current engine must be null
            // again.
            a.Tick(0.02f);
            return (created, seenInA == a, seenInB == b, seenBack == a, all, seenTickInsideA == a, GameEngine.Current);
        });
        Assert.Null(afterCreate);
        Assert.True(inA);
        Assert.True(inB);
        Assert.True(backToA);
        Assert.True(tickInsideA);
        Assert.Null(afterAll);
        Assert.Null(noneAfterTick);
    }

    [Fact]
    public void Scopes_left_out_of_order_never_leave_an_ended_engine_current()
    {
        var (afterA, afterB, afterC) = OnFreshThread(() =>
        {
            var a = new GameEngine();
            var b = new GameEngine();
            var c = new GameEngine();
            // c is the outermost scope so that the right engine to fall back to is neither null
            // nor a. If b's scope simply restored what it saw on entry, a would become current
            // again although its scope has ended.
            var outer = c.Enter();
            var first = a.Enter();
            var second = b.Enter();
            first.Dispose();          // left while b is still inside it
            var stillB = GameEngine.Current;
            second.Dispose();         // both go: back to c, not to a
            var backToC = GameEngine.Current;
            outer.Dispose();
            outer.Dispose();          // a second dispose changes nothing
            return (stillB == b, backToC == c, GameEngine.Current);
        });
        Assert.True(afterA);
        Assert.True(afterB);
        Assert.Null(afterC);
    }

    [Fact]
    public void Making_an_object_with_no_engine_entered_is_an_error()
    {
        var error = OnFreshThread<Exception?>(() =>
        {
            // An engine exists on this thread but is not entered, which shows that making one is
            // not enough for `new GameObject`.
            _ = new GameEngine();
            try
            {
                _ = new GameObject("orphan");
                return null;
            }
            catch (InvalidOperationException ex)
            {
                // Caught inside the worker: let through, it would arrive wrapped with the message
                // "worker failed" and the text check below would look at the wrong exception.
                return ex;
            }
        });
        Assert.NotNull(error);
        Assert.Contains("No engine is entered", error!.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Two_rooms_ticked_in_turn_on_one_thread_keep_every_object_and_single_in_their_own_room()
    {
        var rooms = OnFreshThread(() =>
        {
            var a = new GameEngine(1, "room-a");
            var b = new GameEngine(2, "room-b");
            Spawner sa, sb;
            using (a.Enter())
            {
                sa = new GameObject("spawner").AddComponent<Spawner>();
                a.SetSingle(new Marker());
            }
            using (b.Enter())
            {
                sb = new GameObject("spawner").AddComponent<Spawner>();
            }
            // b gets two ticks for each one of a, so the totals differ (5 and 10) and a child or
            // count that went to the wrong room cannot cancel out.
            for (int frame = 0; frame < 5; frame++)
            {
                a.Tick(0.02f);
                b.Tick(0.02f);
                b.Tick(0.02f);
            }
            return (a, b, sa, sb);
        });
        var (roomA, roomB, spawnerA, spawnerB) = rooms;
        Assert.Equal(5, spawnerA.made);
        Assert.Equal(10, spawnerB.made);
        Assert.All(spawnerA.Transform.Children, t => Assert.Same(roomA, t.GameObject.Engine));
        Assert.All(spawnerB.Transform.Children, t => Assert.Same(roomB, t.GameObject.Engine));
        Assert.Equal(5, spawnerA.Transform.Children.Count);
        Assert.Equal(10, spawnerB.Transform.Children.Count);
        Assert.NotNull(roomA.Single<Marker>());
        // Only a was given a Marker, so b must find none even though both rooms ran on the same
        // thread.
        Assert.Null(roomB.Single<Marker>());
    }

    [Fact]
    public void Work_posted_from_other_threads_runs_at_the_next_frame_inside_its_own_room()
    {
        var a = new GameEngine(1, "post-a");
        var b = new GameEngine(2, "post-b");
        const int PerThread = 200;
        var made = new ConcurrentBag<(GameEngine Room, GameObject Object)>();
        // Two threads per room post at the same time, so the queue of one room is filled from
        // several threads at once: 2 × 200 = 400 actions per room, 800 in all.
        var posters = new[] { a, b, a, b }.Select(room => new Thread(() =>
        {
            for (int i = 0; i < PerThread; i++)
            {
                // The object is made when the action runs, not when it is posted. The posting
                // thread has no engine entered, so the object's engine shows which room was
                // current at that moment.
                room.Post(() => made.Add((room, new GameObject("posted"))));
            }
        })).ToList();
        posters.ForEach(t => t.Start());
        posters.ForEach(t => t.Join());

        Assert.Empty(made); // nothing runs until the room's own frame
        OnFreshThread(() =>
        {
            a.Tick(0.02f);
            b.Tick(0.02f);
            return 0;
        });
        Assert.Equal(4 * PerThread, made.Count);
        Assert.All(made, m => Assert.Same(m.Room, m.Object.Engine));
        Assert.Equal(2 * PerThread, made.Count(m => m.Room == a));
    }

    [Fact]
    public void Each_room_logs_its_own_lines_and_the_shared_sink_tells_them_apart()
    {
        // LogSink.Line is static and hears every engine in the process, including those of tests
        // running in parallel. Hence a concurrent queue, and the filter on the "log-room-" names
        // further down.
        var sinkLines = new ConcurrentQueue<(string Engine, string Line)>();
        void OnSink(string engine, LogLevel level, string line) => sinkLines.Enqueue((engine, line));
        LogSink.Line += OnSink;
        try
        {
            var linesA = new List<string>();
            var debugA = new List<string>();
            OnFreshThread(() =>
            {
                var a = new GameEngine(1, "log-room-a");
                var b = new GameEngine(2, "log-room-b");
                a.Log.Line += (level, line) => (level == LogLevel.Debug ? debugA : linesA).Add(line);
                using (a.Enter())
                {
                    new GameObject("s").AddComponent<Spawner>();
                    // Goes through the static Log to a, the entered engine, while its debug lines
                    // are still off: it must reach neither a's own listener nor the sink.
                    Log.Debug("hidden by default");
                }
                using (b.Enter())
                {
                    new GameObject("s").AddComponent<Spawner>();
                }
                a.Tick(0.02f);
                b.Tick(0.02f);
                b.Tick(0.02f);
                a.Log.DebugEnabled = true;
                a.Log.Debug("now shown");
                return 0;
            });
            // a was ticked once and b twice, so a's listener holding just "spawned 1" shows that
            // b's lines do not reach it.
            Assert.Equal(new[] { "spawned 1" }, linesA);
            Assert.Equal(new[] { "now shown" }, debugA);
            var mine = sinkLines.Where(l => l.Engine.StartsWith("log-room-", StringComparison.Ordinal)).ToList();
            Assert.Equal(1, mine.Count(l => l.Engine == "log-room-a" && l.Line.StartsWith("spawned", StringComparison.Ordinal)));
            Assert.Equal(2, mine.Count(l => l.Engine == "log-room-b" && l.Line.StartsWith("spawned", StringComparison.Ordinal)));
            Assert.DoesNotContain(mine, l => l.Line == "hidden by default");
        }
        finally
        {
            // A static event keeps its handlers until they are removed, so this must happen even
            // when an assertion fails.
            LogSink.Line -= OnSink;
        }
    }
}
