/*
 * Holds the pointer down on level 1 and writes the UI graphics hit at (270, 300), with the pointer
 * and run state, to /tmp/ui.txt; it asserts nothing about them, so only an exception can fail it.
 */
using System.Numerics;
using Velto;
using Velto.Engine;
namespace Velto.Tests.Run;
public class UiProbe
{
    [Fact]
    public void Probe()
    {
        using var f = new LevelFixture(strict: false);
        f.LoadLevel(1);
        f.Seconds(0.6f);
        f.Down(f.ScreenX);
        f.Frames(1);
        var list = new List<RaycastResult>();
        f.Rt.Ui.RaycastAll(new Vector2(270, 300), list);
        var names = list.Select(r => r.gameObject.name + "/" + r.graphic.GetType().Name + " parent " + r.gameObject.transform.parent?.gameObject.name + " rt=" + r.graphic.raycastTarget).ToList();
        File.WriteAllText("/tmp/ui.txt", string.Join("\n", names.Take(10)) + $"\ncount {list.Count} over {Input.IsPointerOverUi()} uidown {f.Gm.isUiDown} timer {f.Gm.timer_down} start {f.Gm.start} pos {Input.mousePosition} down {Input.GetMouseButtonDown(0)}");
    }
}
