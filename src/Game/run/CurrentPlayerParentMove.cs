/*
 * Starts the run on an accepted key press by setting the game manager's GameStart, then carries
 * this object and its child runner forward each late frame.
 */
using Velto.Engine;

namespace Velto;

/// <summary>The runner's invisible forward carrier.</summary>
public class CurrentPlayerParentMove : Behaviour
{
    public float speed;
    public bool isStart;
    PlayerMove? runner;

    protected override void LateUpdate()
    {
        var gm = GameManagerVelto.Live;
        if (gm == null) return;
        if (PlayKeys.Pressed && !gm.isUiDown && !gm.GameStart && !InputGate.Held)
        {
            gm.GameStart = true;
            var pm = GetComponentInChildren<PlayerMove>();
            if (pm != null) pm.enabled = true;
        }
        // Tested after the press, so the starting frame already moves.
        if (gm.GameStart)
        {
            transform.position += transform.forward * (speed * Time.deltaTime);
            // Searches the children again once the cached runner is dead.
            if (!runner.IsAlive()) runner = GetComponentInChildren<PlayerMove>()!;
            runner?.ani?.SetBool("start", true);
        }
    }
}
