/*
 * Checks that a RuntimeLocal keeps one value per runtime and finds it through the runtime current
 * on the calling thread. The static fields are shared by the tests, but each test creates its own
 * runtimes, which start from the initial value. Creating a runtime also makes it current, and
 * MakeCurrent switches back.
 */
using Velto.Engine.UI;

namespace Velto.Engine.Tests.Core;

public class RuntimeLocalTests
{
    /// <summary>
    /// The factory runs per runtime, giving each its own list; without one, as for count, the value
    /// starts at the type's default, 0.
    /// </summary>
    static readonly RuntimeLocal<List<string>> notes = new(() => new List<string>());
    static readonly RuntimeLocal<int> count = new();

    [Fact]
    public void Each_runtime_keeps_its_own_value_and_a_new_one_starts_from_the_first()
    {
        var a = TestRuntime.Create();
        notes.Value.Add("a");
        count.Value = 3;
        var b = TestRuntime.Create();
        Assert.Empty(notes.Value);
        Assert.Equal(0, count.Value);
        count.Value = 5;
        a.MakeCurrent();
        Assert.Equal(new[] { "a" }, notes.Value);
        Assert.Equal(3, count.Value);
        // another runtime's value is reached without making it current
        Assert.Equal(5, count.In(b));
        // In returns a reference, so it can be assigned through as well as read.
        count.In(b) = 6;
        Assert.Equal(3, count.Value);
        b.MakeCurrent();
        Assert.Equal(6, count.Value);
    }

    [Fact]
    public void Runtimes_on_two_threads_never_see_each_others_values()
    {
        const int Rounds = 20000;
        // Both threads have a runtime before either starts counting, so the increments overlap and
        // a shared value would show up as a wrong total.
        var start = new Barrier(2);
        var seen = new int[2];
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            var rt = TestRuntime.Create();
            start.SignalAndWait();
            for (int k = 0; k < Rounds; k++)
            {
                count.Value++;
                if (k % 1000 == 0) rt.Frame(1 / 60f);
            }
            seen[i] = count.Value;
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.Equal(new[] { Rounds, Rounds }, seen);
    }

    [Fact]
    public void Without_a_runtime_the_value_outside_every_runtime_is_used()
    {
        var rt = TestRuntime.Create();
        count.Value = 9;
        int outside = -1;
        // A new thread has no current runtime, so Value writes the same slot that In(null) reads,
        // and the 9 stays untouched.
        var t = new Thread(() =>
        {
            count.Value = 42;
            outside = count.In(null);
        });
        t.Start();
        t.Join();
        Assert.Equal(42, outside);
        Assert.Equal(9, count.Value);
    }

    sealed class WideMeasurer : ITextMeasurer
    {
        public System.Numerics.Vector2 Measure(List<TextRun> runs, float maxWidth, float lineSpacing) => new(1000, 10);
    }

    [Fact]
    public void A_text_measurer_installed_in_one_runtime_measures_only_there()
    {
        var a = TestRuntime.Create();
        var wide = new WideMeasurer();
        UiSystem.Measurer = wide;
        TestRuntime.Create();
        Assert.IsType<ApproxTextMeasurer>(UiSystem.Measurer);
        a.MakeCurrent();
        Assert.Same(wide, UiSystem.Measurer);
    }
}
