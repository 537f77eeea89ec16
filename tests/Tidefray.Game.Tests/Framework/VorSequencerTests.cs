/*
 * Checks VorSequencer, a queue that runs its commands one at a time, each after its own delay and
 * ordered by priority. The commands write to a list; a test then calls Resolve on a sequencer made
 * with autoStart false, or steps a FrameworkHost, and compares order and times. A sequencer that
 * starts by itself runs a delay 0 command inside Add, which is why several tests never step a
 * frame. A locking command holds back what is queued behind it until that same command is
 * unlocked.
 */
using Tidefray.Engine;
using Tidefray.Game.Framework;

namespace Tidefray.Game.Tests.Framework;

public sealed class VorSequencerTests
{
    [Fact]
    public void Lower_priorities_run_first_and_equal_ones_keep_their_order()
    {
        using var h = new FrameworkHost();
        var order = new List<string>();
        // Without autoStart the commands wait for Resolve. Otherwise "two" would run inside its
        // own Add, before the priority 1 commands were queued.
        var seq = new VorSequencer("order", autoStart: false);
        seq.Add(() => order.Add("two"), 0f, 2);
        seq.Add(() => order.Add("first one"), 0f, 1);
        seq.Add(() => order.Add("second one"), 0f, 1);
        seq.Resolve();
        Assert.Equal(new[] { "first one", "second one", "two" }, order);
        Assert.Equal(SequencerState.Ready, seq.state);
    }

    [Fact]
    public void Each_delay_counts_from_the_moment_its_command_heads_the_queue()
    {
        using var h = new FrameworkHost(1f / 60f);
        var times = new List<float>();
        var seq = new VorSequencer();
        for (int i = 0; i < 3; i++) seq.Add(() => times.Add(Time.Elapsed), 0.5f);
        h.Host.StepSeconds(2f);
        // The delays add up because each starts when the command before it has run; three waits
        // started together would all end at 0.5. Rounding removes the float error of summing
        // frames of 1/60 s.
        Assert.Equal(new[] { 0.5f, 1.0f, 1.5f }, times.Select(t => MathF.Round(t, 3)));
    }

    [Fact]
    public void A_command_added_or_inserted_while_one_runs_goes_behind_it_and_insert_runs_next()
    {
        using var h = new FrameworkHost();
        var order = new List<string>();
        var seq = new VorSequencer("inside", autoStart: false);
        seq.Add(c =>
        {
            order.Add("a");
            seq.Add(() => order.Add("added with priority 0"), 0f, 0);
            seq.Insert(_ => order.Add("inserted"));
        });
        seq.Add(() => order.Add("b"));
        seq.Resolve();
        // Both calls come while "a" still runs, so neither gets ahead of it. Insert takes the next
        // place even before priority 0, and priority 0 sorts ahead of "b", which was added without
        // a priority.
        Assert.Equal(new[] { "a", "inserted", "added with priority 0", "b" }, order);
    }

    [Fact]
    public void A_locking_command_holds_the_queue_until_it_unlocks_then_the_next_delay_starts()
    {
        using var h = new FrameworkHost(0.1f);
        var log = new List<string>();
        var seq = new VorSequencer();
        VorSequenceCommand? locker = null;
        // The callback keeps its command so that the test can unlock it long after the callback
        // has returned.
        seq.Add(c => { locker = c; log.Add($"lock {Time.Elapsed:0.0}"); }, 0.2f, lockSequence: true);
        seq.Add(() => log.Add($"next {Time.Elapsed:0.0}"), 0.3f);
        h.Step(20);
        // After 2 s the 0.3 s delay would be long over had it started at the lock.
        Assert.Equal(new[] { "lock 0.2" }, log);
        Assert.Equal(SequencerState.Locked, seq.state);
        locker!.Unlock(); // at 2.0 s
        h.Step(3);
        // The 0.3 s run from the unlock at 2.0, hence 2.3.
        Assert.Equal(new[] { "lock 0.2", "next 2.3" }, log);
        locker.Unlock(); // once only
        Assert.Equal(SequencerState.Ready, seq.state);
    }

    [Fact]
    public void Unlocking_inside_its_own_execute_lets_the_queue_go_on_afterwards()
    {
        using var h = new FrameworkHost();
        var log = new List<string>();
        var seq = new VorSequencer();
        // This command runs completely inside Add, so "next" joins an empty queue. Were the unlock
        // lost because the command had not finished yet, the queue would stay locked and "next"
        // would never be logged.
        seq.Add(c => { log.Add("lock"); c.Unlock(); log.Add("after unlock"); }, 0f, lockSequence: true);
        seq.Add(() => log.Add("next"));
        Assert.Equal(new[] { "lock", "after unlock", "next" }, log);
        Assert.Empty(seq.commandList);
    }

    [Fact]
    public void A_stale_unlock_does_nothing()
    {
        using var h = new FrameworkHost();
        var log = new List<string>();
        var seq = new VorSequencer();
        VorSequenceCommand? first = null;
        seq.Add(c => first = c, 0f, lockSequence: true);
        // Throws away the queue while "first" holds the lock; the next Add can therefore run its
        // command at once.
        seq.Clear();
        VorSequenceCommand? second = null;
        seq.Add(c => { second = c; log.Add("second locks"); }, 0f, lockSequence: true);
        seq.Add(() => log.Add("third"));
        // An unlock must match the command that holds the lock now. Going by the locked state
        // alone would release "second" and let "third" run.
        first!.Unlock(); // belongs to the cleared queue
        Assert.Equal(new[] { "second locks" }, log);
        Assert.Equal(SequencerState.Locked, seq.state);
        second!.Unlock();
        Assert.Equal(new[] { "second locks", "third" }, log);
    }

    [Fact]
    public void A_throwing_command_is_reported_and_the_queue_goes_on()
    {
        using var h = new FrameworkHost(rethrow: false);
        var reported = new List<string>();
        h.Host.World.CallbackFailed += (_, where) => reported.Add(where);
        var log = new List<string>();
        var seq = new VorSequencer("faulty");
        seq.Add(new VorSequenceCommand { name = "bad", onVoidExecute = () => throw new InvalidOperationException("no") });
        // Runs at once only if the failed command has left the queue.
        seq.Add(() => log.Add("after"));
        Assert.Equal(new[] { "after" }, log);
        Assert.Equal(new[] { "command \"bad\" of sequencer \"faulty\"" }, reported);
    }

    [Fact]
    public void A_new_head_restarts_the_wait_with_its_own_delay()
    {
        using var h = new FrameworkHost(0.1f);
        var log = new List<string>();
        var seq = new VorSequencer();
        seq.Add(() => log.Add($"slow {Time.Elapsed:0.0}"), 1f);
        h.Step(5);
        seq.Insert(new VorSequenceCommand { delay = 0.2f, onVoidExecute = () => log.Add($"inserted {Time.Elapsed:0.0}") });
        h.Step(20);
        // The inserted command heads the queue at 0.5 and runs at 0.7. "slow" then waits its whole
        // second again, to 1.7; keeping the 0.5 s it had already waited would give 1.2.
        Assert.Equal(new[] { "inserted 0.7", "slow 1.7" }, log);
    }

    [Fact]
    public void A_long_chain_of_delay_0_commands_loops_instead_of_recursing()
    {
        using var h = new FrameworkHost();
        var seq = new VorSequencer();
        int ran = 0;
        void Next()
        {
            ran++;
            // Add is called from inside a running command, so it may only queue. Running the
            // command right there would nest 50,000 levels of calls and risk a stack overflow,
            // which ends the test process.
            if (ran < 50_000) seq.Add(Next);
        }
        seq.Add(Next);
        Assert.Equal(50_000, ran);
        Assert.Equal(SequencerState.Ready, seq.state);
    }

    [Fact]
    public void Pause_holds_the_wait_and_resume_goes_on_from_where_it_stood()
    {
        using var h = new FrameworkHost(0.1f);
        var log = new List<string>();
        var seq = new VorSequencer();
        seq.Add(() => log.Add($"ran {Time.Elapsed:0.0}"), 0.5f);
        h.Step(3);
        seq.Pause();
        h.Step(10);
        Assert.Empty(log);
        seq.Resume();
        h.Step(2);
        // 0.3 s waited, 1 s paused and the remaining 0.2 s make 1.5.
        Assert.Equal(new[] { "ran 1.5" }, log);

        // Pausing the Game space holds the queue as well.
        seq.Add(() => log.Add($"again {Time.Elapsed:0.0}"), 0.2f);
        VorTime.Pause(TimeSpaceType.Game);
        h.Step(5);
        VorTime.Resume(TimeSpaceType.Game);
        h.Step(2);
        // Queued at 1.5, held for 0.5 s by the paused space, then the full 0.2 s: 2.2.
        Assert.Equal(new[] { "ran 1.5", "again 2.2" }, log);
    }
}
