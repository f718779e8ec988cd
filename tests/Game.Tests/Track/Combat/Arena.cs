using System.Numerics;
using Velto;
using Velto.Engine;
using Velto.Engine.Physics;
using Velto.Tests.Run;

namespace Velto.Tests.Track.Combat;

/// <summary>
/// A short level for fight, trap and end-of-run cases. The reward controller records what the end of the
/// run opens and loads no scene; pieces are placed under the scene's "Track" object.
/// </summary>
sealed class Arena : IDisposable
{
    public readonly LevelFixture F = new() { HandOff = false };
    public readonly List<(string kind, double time)> Panels = new();

    public Arena(string layout = "length 60\n", int levelId = 1)
    {
        try
        {
            F.LoadLayout(layout, levelId);
            F.Rewards.opened = kind => Panels.Add((kind, F.Rt.Time.Now));
            F.Frames(2);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public GameManagerVelto Gm => F.Gm;
    public PlayerMove Runner => F.Runner;
    public CurrentPlayerParentMove Carrier => F.Runner.playerParentMove;
    public AudioManager Audio => AudioManager.instance;
    public Transform Track => Must.Find("Track").transform;
    public double Now => F.Rt.Time.Now;

    public int Count(string kind) => Panels.Count(p => p.kind == kind);

    public Enemy Small(int level, float x, float z, bool isEnd = false) =>
        Build(() => TrackPieces.Small1(Track, false, level, new Vector3(x, 0, z), isEnd));

    public Enemy Elite(int level, float x, float z) => Build(() => TrackPieces.Elite2(Track, level, new Vector3(x, 0, z)));

    public Enemy Boss(int level, float z)
    {
        return Build(() =>
        {
            var e = TrackPieces.Figure("BossYellow", Track, Enemies.enemyBoss, Color.Rgb(250, 210, 60), level, true, 1.6f, true);
            e.transform.localPosition = new Vector3(0, 0, z);
            var body = e.gameObject.AddComponent<Rigidbody>();
            body.useGravity = false;
            return e;
        });
    }

    /// <summary>Builds pieces as one batch and runs a frame so that they have started.</summary>
    public T Build<T>(Func<T> make)
    {
        T made;
        using (F.Rt.BeginConstruction()) made = make();
        F.Frames(1);
        return made;
    }

    /// <summary>Enemies placed by the layout, nearest first.</summary>
    public List<Enemy> TrackEnemies() =>
        F.Rt.Scenes.FindAll<Enemy>().Where(e => !e.isEndEnemies).OrderBy(e => e.transform.position.Z).ToList();

    public void Meet(Enemy e) => Runner.AttackPuanDuan(e.transform);

    /// <summary>Puts the carrier (and with it the runner) at world z.</summary>
    public void PlaceRunnerAt(float z)
    {
        var p = Carrier.transform.position;
        Carrier.transform.position = new Vector3(p.X, p.Y, z);
    }

    public void Dispose() => F.Dispose();
}
