/*
 * Checks how an animator stores the parameters its controller declares: defaults, typed reads and
 * writes, separate values for each animator, and the response to bad names. The tests share the
 * controller built by Params and change values through the animator, never through the
 * controller's defaults. Most need no frame, because a set value can be read back at once.
 */
using Velto.Engine.Animation;
using static Velto.Engine.Tests.Animation.AnimFixture;

namespace Velto.Engine.Tests.Animation;

public class AnimatorParameterTests
{
    static AnimatorController Params()
    {
        // One parameter of each kind. The bool, int and float defaults differ from false and zero,
        // so a test can tell a default from the fallback that a failed read returns.
        var c = new AnimatorController("params");
        c.AddBool("grounded", true).AddInt("lane", 2).AddFloat("speed", 1.5f).AddTrigger("jump");
        c.AddState("Idle", Clip("Idle", 1, true));
        return c;
    }

    [Fact]
    public void Defaults_come_from_the_controller_and_values_round_trip()
    {
        var rt = NewRuntime();
        var (_, a, _) = Animated(Params());

        Assert.True(a.GetBool("grounded"));
        Assert.Equal(2, a.GetInteger("lane"));
        Assert.Equal(1.5f, a.GetFloat("speed"));
        // A trigger is read with GetBool. It is declared without a default and starts unset.
        Assert.False(a.GetBool("jump"));

        a.SetBool("grounded", false);
        a.SetInteger("lane", -7);
        a.SetFloat("speed", 0.1f);
        a.SetTrigger("jump");
        Assert.False(a.GetBool("grounded"));
        Assert.Equal(-7, a.GetInteger("lane"));
        Assert.Equal(0.1f, a.GetFloat("speed"));
        Assert.True(a.GetBool("jump"));
        a.ResetTrigger("jump");
        Assert.False(a.GetBool("jump"));
        Assert.Empty(rt.Log.Entries);
    }

    [Fact]
    public void Values_are_per_animator_even_with_a_shared_controller()
    {
        NewRuntime();
        var c = Params();
        var (_, a, _) = Animated(c);
        var (_, b, _) = Animated(c);
        a.SetInteger("lane", 0);
        Assert.Equal(0, a.GetInteger("lane"));
        // The other animator still sees 2, so the write did not reach the shared controller.
        Assert.Equal(2, b.GetInteger("lane"));
    }

    /// <summary>
    /// Pairs a label with a call that must fail softly: an unknown name, a parameter of another
    /// type, a missing state or a missing layer. The getters also assert their fallback of false or
    /// zero.
    /// </summary>
    public static TheoryData<string, Action<Animator>> BadCalls => new()
    {
        { "SetBool unknown", a => a.SetBool("nope", true) },
        { "GetBool unknown", a => Assert.False(a.GetBool("nope")) },
        { "SetInteger unknown", a => a.SetInteger("nope", 3) },
        { "GetInteger unknown", a => Assert.Equal(0, a.GetInteger("nope")) },
        { "SetFloat unknown", a => a.SetFloat("nope", 3) },
        { "GetFloat unknown", a => Assert.Equal(0f, a.GetFloat("nope")) },
        { "SetTrigger unknown", a => a.SetTrigger("nope") },
        { "ResetTrigger unknown", a => a.ResetTrigger("nope") },
        { "SetFloat on an int", a => a.SetFloat("lane", 9) },
        { "SetTrigger on a bool", a => a.SetTrigger("grounded") },
        { "GetInteger on a float", a => Assert.Equal(0, a.GetInteger("speed")) },
        { "Play unknown state", a => a.Play("Nowhere") },
        { "Play on layer 1", a => a.Play("Idle", 1) },
    };

    [Theory, MemberData(nameof(BadCalls))]
    public void Bad_names_log_one_error_line_and_change_nothing(string label, Action<Animator> call)
    {
        var rt = NewRuntime();
        var (_, a, _) = Animated(Params());
        for (int i = 0; i < 3; i++) call(a); // used every frame: still one line

        var errors = rt.Log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        // Uses True with a message, because the label then tells which case failed.
        Assert.True(errors.Count == 1, $"{label}: {errors.Count} error lines");
        // The values must still be the defaults. For example, SetFloat("lane", 9) must leave the
        // int at 2.
        Assert.True(a.GetBool("grounded"));
        Assert.Equal(2, a.GetInteger("lane"));
        Assert.Equal(1.5f, a.GetFloat("speed"));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Parameters_lists_names_with_typed_values()
    {
        NewRuntime();
        var (_, a, _) = Animated(Params());
        a.SetTrigger("jump");
        // The list follows the order of declaration. Values are compared as objects, so their
        // types count: lane must be an int, and the trigger appears as a bool.
        Assert.Equal(
            new (string, object)[] { ("grounded", true), ("lane", 2), ("speed", 1.5f), ("jump", true) },
            a.Parameters.ToArray());
    }

    [Fact]
    public void Parameters_added_after_the_controller_was_assigned_get_their_defaults()
    {
        NewRuntime();
        var c = Params();
        var (_, a, _) = Animated(c);
        // Moves lane off its default first, to show that picking up the late parameter does not
        // reset values already set.
        a.SetInteger("lane", 5);
        c.AddFloat("late", 4f);
        Assert.Equal(4f, a.GetFloat("late"));
        Assert.Equal(5, a.GetInteger("lane"));
    }
}
