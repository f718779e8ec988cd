/*
 * Turns a level layout into a tree of game objects under one "Level" root. Build first sets up the
 * manager object with its sounds, then the panels, environment and road, and then places enemies,
 * traps, mechanisms, pickups and arrows from the layout's lists under "Track". What lies beyond
 * the road is measured from the layout's length: the finish trigger, then the lineup, then the
 * castle, with the death plane stretched to cover them. The streamer comes after the track and
 * lineup because it is handed both. The player spawn and the level screen are added last.
 */
using System.Numerics;
using Velto.Engine;
using Velto.Engine.Audio;
using Velto.Engine.Physics;

namespace Velto;

/// <summary>Builds a level scene: controller and sounds, camera and light, the track of a layout, the lineup and the castle, the runner.</summary>
public static class LevelScene
{
    public const int LineupCount = 55;
    public const float LineupSpacing = 1.5f;

    public static void Build(Scene scene, int levelId, LevelLayout layout)
    {
        var root = new GameObject("Level");

        // controller and sounds
        var gmGo = new GameObject("GameManager", root.transform);
        var gm = gmGo.AddComponent<GameManagerVelto>();
        // Assigned after AddComponent has returned, so code that runs inside AddComponent does not
        // see the level id yet.
        gm.levelId = levelId;
        gmGo.AddComponent<EnemyThrows>();
        var audio = gmGo.AddComponent<AudioManager>();
        audio.hitNormal = Source(gmGo, "hit", 0.7f);
        audio.hitBoss = Source(gmGo, "hitBoss", 0.8f);
        audio.jump = Source(gmGo, "jump", 0.6f);
        audio.skillStart = Source(gmGo, "skill", 0.7f);
        audio.daJian = Source(gmGo, "sword", 0.7f);
        audio.sucess = Source(gmGo, "success", 0.7f);
        audio.jianCiXianJing = Source(gmGo, "spike", 0.7f);
        audio.DeathNormal = Source(gmGo, "death", 0.7f);
        audio.DeathFailDown = Source(gmGo, "fall", 0.7f);
        LevelPanels.Build(LevelPanels.OwnCanvas(root.transform));

        LevelRoad.Environment(root.transform, levelId, layout);

        var track = new GameObject("Track", root.transform);
        LevelRoad.Road(track.transform, layout);

        foreach (var e in layout.Enemies)
        {
            var pos = new Vector3(e.X, 0, e.Z);
            // Only "elite" and "red" are told apart; any other kind becomes a small enemy with the
            // red flag false.
            if (e.Kind == "elite") TrackPieces.Elite2(track.transform, e.Level, pos);
            else TrackPieces.Small1(track.transform, e.Kind == "red", e.Level, pos);
        }
        foreach (var t in layout.Traps)
        {
            var pos = new Vector3(t.X, 0, t.Z);
            switch (t.Kind)
            {
                case "spikes": TrackPieces.Spikes(track.transform, pos); break;
                case "flame": TrackPieces.Flame(track.transform, pos); break;
                // Any kind other than "spikes" and "flame" ends up as a hammer, and only the exact
                // text "hammer-zhong" sets its flag. A new trap kind therefore needs its own case
                // above this one.
                default: TrackPieces.Hammer(track.transform, pos, t.Kind == "hammer-zhong", 60f); break;
            }
        }
        foreach (var m in layout.Mechanisms)
        {
            var pos = new Vector3(m.X, 0, m.Z);
            switch (m.Kind)
            {
                case "spring": TrackPieces.Spring(track.transform, pos, m.A, m.B); break;
                case "launcher": TrackPieces.Launcher(track.transform, pos); break;
                // Like the hammer above, the glider is the fallback for any unlisted kind. Only
                // the spring reads A and B.
                default: TrackPieces.Glider(track.transform, pos); break;
            }
        }
        foreach (var p in layout.Pickups)
        {
            var pos = new Vector3(p.X, 0, p.Z);
            if (p.Kind == "axe") TrackPieces.Axe(track.transform, pos);
            else TrackPieces.Sword(track.transform, pos);
        }
        // Counted with an index because each arrow is also given its position in the list.
        for (int k = 0; k < layout.Arrows.Count; k++)
            TrackPieces.Arrow(track.transform, new Vector3(layout.Arrows[k].X, 0, layout.Arrows[k].Z), k);

        float end = layout.Length;
        var endGo = new GameObject("EndTrigger", root.transform);
        // The trigger is 3 high and centred at 1.5, so it reaches from the ground at 0 up to 3.
        endGo.transform.localPosition = new Vector3(0, 1.5f, end);
        var endCol = endGo.AddComponent<BoxCollider>();
        endCol.isTrigger = true;
        endCol.size = new Vector3(14, 3, 0.5f);
        endGo.AddComponent<EndTrigger>();
        // The strip is a child of the raised trigger, so -1.48 puts its centre at height 0.02 and
        // its underside at 0.
        Look.Box("FinishLine", endGo.transform, new Vector3(0, -1.48f, 0), new Vector3(9.2f, 0.04f, 1f), Look.Mat("Finish", Color.white, Color.Rgb(60, 60, 60)));

        float lineupStart = end + 6f;
        // The lineup takes 55 * 1.5 = 82.5 units. For a layout of length 100 it runs from 106 to
        // 188.5, and the castle is placed at 202.5.
        float lineupEnd = lineupStart + LineupCount * LineupSpacing;
        LevelLineup.Build(root.transform, lineupStart, out var lineup);
        var castle = LevelCastle.Build(root.transform, lineupEnd + 14f);

        var deathGo = new GameObject("DeathPlane", root.transform);
        deathGo.transform.localPosition = new Vector3(0, DeathPlane.WaterLevel - 1f, (lineupEnd + 40f) * 0.5f);
        var deathCol = deathGo.AddComponent<BoxCollider>();
        deathCol.isTrigger = true;
        // Together with the centre above, this spans z from -40 to lineupEnd + 80. With lineupEnd
        // at 188.5 the centre is 114.25 and the length 308.5, giving -40 to 268.5. Change both
        // formulas together or the covered stretch shifts.
        deathCol.size = new Vector3(80, 2, lineupEnd + 120f);
        deathGo.AddComponent<DeathPlane>();

        // figures far from the runner sleep until it comes near
        var streamer = gmGo.AddComponent<TrackStreamer>();
        streamer.Take(track.transform, lineup.transform);
        gmGo.AddComponent<CameraClearView>();
        gmGo.AddComponent<GhostTrack>().layoutHash = GhostRecord.HashOf(layout);

        // the runner, spawned at its marker
        new GameObject("PlayerSpawn", root.transform).AddComponent<InstateNewPlayer>();

        LevelScreen.Build(root.transform);
    }

    /// <summary>
    /// Gives each clip a child object with its own AudioSource, so volumes are set per sound and
    /// the manager only keeps the references.
    /// </summary>
    static AudioSource Source(GameObject host, string clip, float volume)
    {
        var go = new GameObject("Sound." + clip, host.transform);
        var s = go.AddComponent<AudioSource>();
        s.clip = Sounds.Get(clip);
        s.volume = volume;
        return s;
    }
}
