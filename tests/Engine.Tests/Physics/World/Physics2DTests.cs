/*
 * Checks trigger reports between a 2D box and a 2D circle laid out under a UI canvas. Ui builds
 * the pair and puts probes on both, so a test only moves or deactivates an object, steps the scene
 * and compares the shared log. Logs are compared in order, with the cursor's report ahead of the
 * slot's.
 */
using System.Numerics;
using Velto.Engine.Physics;

namespace Velto.Engine.Tests.Physics.World;

public class Physics2DTests
{
    /// <summary>A 50x50 box "cursor" at x and a radius-30 circle "slot" at x = 100, both on a canvas root.</summary>
    sealed class Ui
    {
        public readonly PhysicsScene S = new();
        public readonly GameObject Cursor, Slot;

        public Ui(float cursorX, bool body = true, float cursorScale = 1f, float offsetX = 0f)
        {
            var canvas = GameObject.CreateUI("canvas");
            // Shifts both shapes together. Positions below are local to the canvas, so the shift
            // must not change whether they overlap.
            canvas.transform.position = new Vector3(300, 500, 0);
            Cursor = GameObject.CreateUI("cursor", canvas.transform);
            Cursor.transform.localPosition = new Vector3(cursorX, 0, 0);
            Cursor.transform.localScale = new Vector3(cursorScale, cursorScale, 1);
            var box = Cursor.AddComponent<BoxCollider2D>();
            box.size = new Vector2(50, 50);
            box.offset = new Vector2(offsetX, 0);
            // The only 2D body in the pair; without it neither side may report anything.
            if (body) Cursor.AddComponent<Rigidbody2D>();
            S.Watch(Cursor);
            Slot = GameObject.CreateUI("slot", canvas.transform);
            Slot.transform.localPosition = new Vector3(100, 0, 0);
            Slot.AddComponent<CircleCollider2D>().radius = 30;
            S.Watch(Slot);
        }
    }

    /// <summary>
    /// The box's right edge is x + (offset + 25) * scale and must pass 70, where the circle begins:
    /// 50 gives 75, and 30 gives 55, or 75 with an offset of 20.
    /// </summary>
    [Theory]
    [InlineData(50f, true, 1f, 0f, true)]
    [InlineData(40f, true, 1f, 0f, false)]   // box edge at 65, circle starts at 70
    [InlineData(50f, false, 1f, 0f, false)]  // no 2D body on either side
    [InlineData(30f, true, 2f, 0f, true)]    // scaled box reaches out to 80
    [InlineData(30f, true, 1f, 0f, false)]
    [InlineData(30f, true, 1f, 20f, true)]   // the offset moves the box to 50
    public void Overlap_uses_world_position_scale_and_offset_and_needs_a_body(float x, bool body, float scale, float offset, bool overlaps)
    {
        var ui = new Ui(x, body, scale, offset);
        // One step yields enter alone; stay starts with the step after it.
        ui.S.Steps(1);
        var expected = overlaps ? new[] { "cursor:TriggerEnter2D:slot", "slot:TriggerEnter2D:cursor" } : Array.Empty<string>();
        Assert.Equal(expected, ui.S.Log);
    }

    [Fact]
    public void Overlap_sends_enter_then_stay_each_step_then_exit()
    {
        var ui = new Ui(-200);
        ui.S.Steps(1);
        Assert.Empty(ui.S.Log);

        // Jumps straight into the slot, so three steps give one enter and two stays. After the
        // jump back, the first of two steps gives the exit and the second must stay silent.
        ui.Cursor.transform.localPosition = new Vector3(90, 10, 0);
        ui.S.Steps(3);
        ui.Cursor.transform.localPosition = new Vector3(-200, 0, 0);
        ui.S.Steps(2);
        Assert.Equal(new[]
        {
            "cursor:TriggerEnter2D:slot", "slot:TriggerEnter2D:cursor",
            "cursor:TriggerStay2D:slot", "slot:TriggerStay2D:cursor",
            "cursor:TriggerStay2D:slot", "slot:TriggerStay2D:cursor",
            "cursor:TriggerExit2D:slot", "slot:TriggerExit2D:cursor",
        }, ui.S.Log);
    }

    [Fact]
    public void Deactivating_one_side_ends_the_overlap_for_the_other()
    {
        var ui = new Ui(90);
        ui.S.Steps(1);
        // Drops the two enter reports so that the comparison below sees only what deactivation
        // causes.
        ui.S.Log.Clear();

        ui.Slot.SetActive(false);
        ui.S.Steps(2);
        // The inactive slot hears nothing itself, and the second step does not repeat the cursor's
        // exit.
        Assert.Equal(new[] { "cursor:TriggerExit2D:slot" }, ui.S.Log);
    }
}
