/*
 * Checks that the current runtime, RuntimeLocal values and log lines belong to one HeadlessHost
 * and not to the whole process. Eight hosts run in parallel, two take turns in one test, and one
 * is ended while an object it made is still referenced. Two of the tests share the static Seen
 * without clearing it, because each runtime gets its own list from the factory.
 */
namespace Engine.Tests.Core;

/// <summary>Each runtime has its own state, so runtimes on different threads (parallel tests) never meet.</summary>
public class RuntimeIsolationTests
{
    private static readonly RuntimeLocal<List<int>> Seen = new(() => new List<int>());

    [Fact]
    public void Runtimes_on_parallel_threads_keep_their_own_current_runtime_locals_and_log_lines()
    {
        var results = Enumerable.Range(0, 8).AsParallel().WithDegreeOfParallelism(8).Select(i =>
        {
            var lines = new MemoryLogSink();
            using var host = new HeadlessHost(log: lines);
            for (int frame = 0; frame < 50; frame++)
            {
                Seen.Value.Add(i);
                Log.Info($"runtime {i}");
                host.Step();
                Thread.Yield();
            }
            // Values and messages are copied here because the using disposes the host on return,
            // before the assertions read them.
            return (i, Same: ReferenceEquals(Runtime.Current, host.Runtime), Values: Seen.Value.ToList(), Lines: lines.Lines.Select(l => l.Message).ToList());
        }).ToList();

        foreach (var (i, same, values, lines) in results)
        {
            Assert.True(same);
            Assert.Equal(Enumerable.Repeat(i, 50), values);
            Assert.Equal(Enumerable.Repeat($"runtime {i}", 50), lines);
        }
    }

    [Fact]
    public async Task Work_started_by_a_runtime_sees_that_runtime_and_stepping_a_host_makes_its_runtime_current()
    {
        using var first = new HeadlessHost();
        using var second = new HeadlessHost();
        Assert.Same(second.Runtime, Runtime.Current);
        first.Step();
        Assert.Same(first.Runtime, Runtime.Current);
        Assert.Same(first.Runtime, await Task.Run(() => Runtime.Current));
        // Goes into first's list, since first is current; after second.Step() the same field gives
        // second's list, which nothing has filled.
        Seen.Value.Add(1);
        second.Step();
        Assert.Empty(Seen.Value);
    }

    [Fact]
    public void Objects_of_an_ended_runtime_count_as_missing()
    {
        SceneObject made;
        using (var host = new HeadlessHost())
        {
            made = new SceneObject("kept");
            Assert.True(made.IsAlive);
        }
        Assert.False(made.IsAlive);
    }
}
