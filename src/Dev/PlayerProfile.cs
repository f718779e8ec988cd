namespace Velto.Dev;

/// <summary>
/// How a simulated player steers by drag: how late it reacts to what it sees, how far ahead it looks, how fast
/// its finger can move, how well it holds a line, how often it swerves for no reason and how often it goes for
/// a ride. The level bot plays with one of these; <see cref="Expert"/> is the bot at its best.
/// </summary>
public sealed record PlayerProfile
{
    public required string Name { get; init; }
    /// <summary>Frames between seeing a lane and the finger going for it.</summary>
    public int ReactionFrames { get; init; }
    /// <summary>How far ahead (units along the track) figures, pickups and rides are seen.</summary>
    public float Lookahead { get; init; } = 26f;
    /// <summary>Most sideways movement in one frame, in track units.</summary>
    public float SteerPerFrame { get; init; } = 0.45f;
    /// <summary>A finger this close to where it wants to be stays still.</summary>
    public float DeadZone { get; init; }
    /// <summary>Spread (standard deviation, units) of where the finger ends up around the lane it aims for.</summary>
    public float AimNoise { get; init; }
    /// <summary>Frames an aiming error is held before a new one is drawn.</summary>
    public int AimHoldFrames { get; init; } = 30;
    /// <summary>Chance per second of a swerve to a random spot, held for <see cref="SwerveFrames"/>.</summary>
    public float SwervesPerSecond { get; init; }
    public int SwerveFrames { get; init; } = 20;
    /// <summary>Largest swerve from the runner's place, in units.</summary>
    public float SwerveSize { get; init; } = 2.5f;
    /// <summary>Share of the springboards, launchers and gliders it sees that it goes for.</summary>
    public float RideChance { get; init; }

    /// <summary>Today's bot: sees at once, looks far, steers fast and exactly; rides only when asked.</summary>
    public static readonly PlayerProfile Expert = new() { Name = "expert" };

    /// <summary>A player who knows the game: a sixth of a second late, a shorter look ahead, a slower hand that
    /// wanders a little off its line; goes for the rides it sees.</summary>
    public static readonly PlayerProfile Average = new()
    {
        Name = "average",
        ReactionFrames = 10,
        Lookahead = 16f,
        SteerPerFrame = 0.25f,
        DeadZone = 0.15f,
        AimNoise = 0.3f,
        AimHoldFrames = 40,
        RideChance = 1f,
    };

    /// <summary>A first-time player: reacts late, looks close, steers slowly and loosely, swerves now and then,
    /// seldom takes a ride.</summary>
    public static readonly PlayerProfile Novice = new()
    {
        Name = "novice",
        ReactionFrames = 22,
        Lookahead = 12f,
        SteerPerFrame = 0.16f,
        DeadZone = 0.3f,
        AimNoise = 0.6f,
        AimHoldFrames = 30,
        SwervesPerSecond = 0.15f,
        SwerveFrames = 24,
        RideChance = 0.2f,
    };

    public static readonly IReadOnlyList<PlayerProfile> All = new[] { Expert, Average, Novice };

    /// <summary>The player of that name, or null.</summary>
    public static PlayerProfile? Find(string name) => All.FirstOrDefault(p => p.Name == name);

    public static string Names => string.Join(", ", All.Select(p => p.Name));

    /// <summary>A seed that hangs only on the run's seed, the level and the player (no per-process hashing).</summary>
    public int SeedFor(int runSeed, int level)
    {
        uint h = 2166136261;
        foreach (char c in Name) h = (h ^ c) * 16777619;
        h = (h ^ (uint)runSeed) * 16777619;
        h = (h ^ (uint)level) * 16777619;
        h ^= h >> 15;
        return (int)(h & 0x7fffffff);
    }
}
