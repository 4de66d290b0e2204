/*
 * Checks that actions posted to a MainThreadQueue run inside World.Step, on the thread that steps
 * the world.
 */
using Tessera.Engine.Services;

namespace Tessera.Engine.Tests.Services;

public sealed class MainThreadQueueTests
{
    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_worlds_thread_at_its_next_frame()
    {
        var queue = new MainThreadQueue();
        var world = new World(TestWorld.Options() with { MainThread = queue });
        // No managed thread has the id -1, so it stands for "not run yet".
        var ranOn = -1;

        var poster = new Thread(() => queue.Post(() => ranOn = Environment.CurrentManagedThreadId));
        poster.Start();
        // Waiting for the poster makes sure the work is queued before the assert, which shows that
        // posting alone runs nothing.
        poster.Join();
        Assert.Equal(-1, ranOn);
        world.Step(1f / 60f);

        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
        Assert.True(queue.IsEmpty);
    }

    [Fact]
    public void Work_posted_while_the_queue_runs_waits_for_the_next_frame()
    {
        var queue = new MainThreadQueue();
        var world = new World(TestWorld.Options() with { MainThread = queue });
        var runs = new List<int>();
        // The action posts another one while the queue is being emptied. It must wait for the
        // second Step, or work that posts itself again would keep one frame from ending.
        queue.Post(() =>
        {
            runs.Add(1);
            queue.Post(() => runs.Add(2));
        });

        world.Step(1f / 60f);
        Assert.Equal([1], runs);
        world.Step(1f / 60f);
        Assert.Equal([1, 2], runs);
    }
}
