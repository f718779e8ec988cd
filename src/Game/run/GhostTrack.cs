using System.Numerics;
using Velto.Engine;
using Velto.Engine.Animation;
using Velto.Engine.Rendering;
using Velto.Engine.UI;

namespace Velto;

/// <summary>
/// A level's ghost: records every attempt's path and keeps the best one in the data folder (written by the save
/// writer like the saves), and while the level is played again replays that best attempt as a translucent runner
/// with a ghost label. A ghost made on another track or table row, or a file that is not a sound ghost, is named
/// in one line and dropped.
/// </summary>
public sealed class GhostTrack : Behaviour
{
    /// <summary>The track this level plays (set by the scene): a ghost made on another one is dropped.</summary>
    public uint layoutHash;

    GameManagerVelto gm = null!; // beside it in the level scene, taken in Awake
    GhostRecord? best;      // the stored best attempt, as loaded (and after a better run, that run)
    GhostRecord? shown;     // what the ghost figure replays: the best as it was when the level started
    GhostRecord attempt = null!; // this attempt, recorded; made in Start
    float recordTime, nextSample, playTime;
    bool begun, recording, playing, ended;
    GameObject? figure;
    // built with the figure
    Animator figureAnimator = null!;
    Text figureLabel = null!;
    PlayerState figureState = (PlayerState)255;
    int labelLevel = -1;

    static readonly RuntimeLocal<GhostTrack?> live = new();
    public static GhostTrack? Live { get => live.Value; private set => live.Value = value; }

    /// <summary>The best attempt stored for this level, or null.</summary>
    public GhostRecord? Best => best;
    /// <summary>True while the ghost figure replays (the setting is on and a ghost was stored).</summary>
    public bool Shown => figure != null;
    /// <summary>Frames of run the shown ghost covers.</summary>
    public int ShownFrames => shown == null ? 0 : (int)MathF.Round(shown.Duration * 60f);

    static readonly Color GhostColor = new(0.62f, 0.86f, 1f, 0.38f);

    protected override void Awake()
    {
        Live = this;
        gm = GetComponent<GameManagerVelto>()!;
    }

    protected override void Start()
    {
        // after every Awake: the controller holds its table row by now
        best = Load();
        GhostBestLabel.Show(best);
        // the attempt's room is taken with the scene, not while the run plays
        attempt = NewAttempt();
        if (best != null && GameSettings.Ghosts)
        {
            shown = best;
            BuildFigure();
        }
    }

    protected override void OnDestroy()
    {
        if (Live == this) Live = null;
    }

    static string? DataDir => Runtime.Current.Options.DataDir;

    GhostRecord? Load()
    {
        if (gm == null || string.IsNullOrEmpty(DataDir)) return null;
        string path = GhostRecord.PathOf(DataDir, gm.levelId);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if (info.LinkTarget != null || (info.Attributes & (FileAttributes.Directory | FileAttributes.Device)) != 0)
            {
                Log.Error($"ghost {path}: not a plain file; no ghost");
                return null;
            }
            if (info.Length > GhostRecord.MaxBytes)
            {
                Log.Error($"ghost {path}: larger than a ghost can be ({info.Length} bytes); no ghost");
                return null;
            }
            var r = GhostRecord.Decode(File.ReadAllBytes(path), out string? why);
            if (r == null) { Log.Error($"ghost {path}: {why}; no ghost"); return null; }
            if (r.level != gm.levelId || r.layoutHash != layoutHash || r.tableMax != gm.MaxLevelEnemy || r.tableMin != gm.MinLevelEnemy)
            {
                Log.Error($"ghost {path}: made on another track or table row; dropped");
                return null;
            }
            return r;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"ghost {path}: {e.Message}; no ghost");
            return null;
        }
    }

    protected override void LateUpdate()
    {
        if (gm == null) return;
        var runner = gm.player;
        bool running = gm.GameStart && !gm.isGameOver && runner != null;
        if (running && !recording && !begun) BeginAttempt();
        if (recording && running && runner != null)
        {
            recordTime += Time.deltaTime;
            while (recordTime >= nextSample && attempt.samples.Count < GhostRecord.MaxSamples)
            {
                var p = runner.transform.position;
                attempt.samples.Add(new GhostRecord.Sample(p.X, p.Y, p.Z, runner.state, runner.level));
                attempt.reachedZ = MathF.Max(attempt.reachedZ, p.Z);
                nextSample += GhostRecord.Step;
            }
        }
        recording = running || (recording && !gm.isGameOver);
        // the end of a run (a revived run ends again later): no static event, so no scene outlives its runtime
        if (begun && gm.isGameOver && !ended) { ended = true; OnRunEnded(); }
        else if (running) ended = false;
        if (playing) Replay();
    }

    GhostRecord NewAttempt()
    {
        var a = new GhostRecord { level = gm.levelId, layoutHash = layoutHash, tableMax = gm.MaxLevelEnemy, tableMin = gm.MinLevelEnemy };
        a.samples.Capacity = Math.Max(a.samples.Capacity, (best?.samples.Count ?? 0) + 30 * 60);
        return a;
    }

    void BeginAttempt()
    {
        begun = true;
        recording = true;
        recordTime = nextSample = 0;
        if (figure != null)
        {
            playing = true;
            playTime = 0;
            figure.SetActive(true);
        }
    }

    void OnRunEnded()
    {
        var runner = gm.player;
        if (runner != null)
        {
            var p = runner.transform.position;
            attempt.samples.Add(new GhostRecord.Sample(p.X, p.Y, p.Z, runner.state, runner.level));
            attempt.reachedZ = MathF.Max(attempt.reachedZ, p.Z);
            attempt.finalLevel = runner.level;
        }
        attempt.beaten = LineupBeaten();
        var jl = JiangLiManager.Live;
        attempt.coins = jl != null ? Coins.Add(jl.jiangLiNum, jl.BossNum) : 0;
        if (!attempt.Beats(best) || string.IsNullOrEmpty(DataDir)) return;
        best = attempt;
        string path = GhostRecord.PathOf(DataDir, gm.levelId);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            Runtime.Current.Saves.Writer.Enqueue(path, attempt.Encode(), backup: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"ghost {path}: {e.Message}; not kept");
        }
    }

    int LineupBeaten()
    {
        int alive = 0;
        foreach (var e in Runtime.Current.Scenes.FindAll<Enemy>())
            if (e.isEndEnemies && e.enemies != Enemies.enemyBoss && e.Exists && !e.destroyPending() && !e.isDeath) alive++;
        return Math.Max(0, EnemiesEndCon.LineupSize(gm.levelId) - alive);
    }

    // ---- the ghost figure ----

    void BuildFigure()
    {
        figure = new GameObject("Ghost", transform.parent);
        var mat = new Material("Ghost", GhostColor) { transparent = true, emission = Color.Rgb(30, 60, 90) };
        var body = new GameObject("GhostBody", figure.transform);
        Figures.Body(body.transform, HumanoidProportions.Runner, mat, mat, mat, simple: true);
        figureAnimator = body.AddComponent<Animator>();
        figureAnimator.controller = Controller();
        figureAnimator.Prepare(); // its rig is built with the scene, not on the frame the run starts
        figureLabel = Templates.Label(figure.transform, false, 2.4f, true, "");
        figureLabel.color = new Color(0.75f, 0.92f, 1f, 0.8f);
        figureLabel.fontSize = 38;
        figure.SetActive(false);
    }

    static AnimatorController? controller;

    static AnimatorController Controller()
    {
        if (controller != null) return controller;
        var c = new AnimatorController("Ghost");
        c.AddState("Run", HumanoidClips.Run());
        c.AddState("Jump", HumanoidClips.Jump());
        c.AddState("Fly", HumanoidClips.PathFly());
        c.AddState("Glide", HumanoidClips.Glide());
        c.AddState("Death", HumanoidClips.Death());
        c.AddState("Victory", HumanoidClips.Victory());
        c.SetDefault("Run");
        return controller = c;
    }

    static string StateOf(PlayerState s) => s switch
    {
        PlayerState.Jump => "Jump",
        PlayerState.Path => "Fly",
        PlayerState.HuaXing => "Glide",
        PlayerState.Death => "Death",
        PlayerState.Vectory => "Victory",
        _ => "Run",
    };

    void Replay()
    {
        if (figure == null || shown == null) return;
        playTime += Time.deltaTime;
        if (playTime > shown.Duration + 1.5f)
        {
            playing = false;
            figure.SetActive(false);
            return;
        }
        var s = shown.At(playTime);
        figure.transform.position = new Vector3(s.X, s.Y, s.Z);
        figure.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, s.State == PlayerState.Vectory ? MathF.PI : 0f);
        if (s.State != figureState && StateOf(s.State) != StateOf(figureState))
            figureAnimator.CrossFade(StateOf(s.State), 0.12f);
        figureState = s.State;
        if (s.Level != labelLevel)
        {
            labelLevel = s.Level;
            figureLabel.text = Texts.Format("ghost.label", s.Level);
        }
    }
}
