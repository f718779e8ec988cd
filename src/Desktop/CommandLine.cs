/*
 * Turns the argument array into one Options object that the start-up code reads. Parse walks the
 * arguments once from left to right, and its local helpers Value and IntValue share the loop index
 * to consume an option's value. Rules between options are checked only after the loop, so the
 * order on the command line does not matter. Bad input ends in an ArgumentException. Level ranges
 * stay unexpanded until LevelsUpTo is called with the number of the last level.
 */
using System.Globalization;
using Velto.Dev;

namespace Velto.Desktop;

/// <summary>Command-line options of the executable.</summary>
public sealed class Options
{
    public bool Headless;
    public int? Frames;
    /// <summary>
    /// Stored unchecked: GameStart.Prepare tries it as a development scene, then as a build-list
    /// index, then as a build-list name, and gives exit code 2 when none fits.
    /// </summary>
    public string? Scene;
    public string? ReplayPath;
    public string? ReportPath;
    public string? ScreenshotPath;
    /// <summary>Window runs: every frame's library calls into this file (--capture).</summary>
    public string? CapturePath;
    public string? DataDir;
    /// <summary>
    /// When null, GameStart uses seed 1 for a level validation and the tick count otherwise.
    /// </summary>
    public int? Seed;
    public bool Mute;
    public bool Msaa;
    public bool ValidateLevels;
    /// <summary>
    /// Reaches the bot inverted, as its Buys setting.
    /// </summary>
    public bool NoBuy;
    /// <summary>--levels as written: ranges of level numbers, not yet checked against the levels that exist.</summary>
    public List<(int From, int To)>? Levels;
    /// <summary>
    /// 1 doubles as "not given", so an explicit --start-level 1 passes the combination check in any
    /// mode.
    /// </summary>
    public int StartLevel = 1;
    /// <summary>Processes for a non-buyer's levels (--jobs); null: one per core.</summary>
    public int? Jobs;
    /// <summary>Plays the levels named on standard input for a parallel validation (started by the validation itself).</summary>
    public bool ValidateWorker;
    public bool Bot;
    public bool BotRides;
    /// <summary>Who the bot plays as (--player); null: the expert.</summary>
    public PlayerProfile? Player;
    public bool Trace;
    /// <summary>Tables and layouts from this folder instead of the shipped copies (--content).</summary>
    public string? ContentDir;
    public bool Watch;
    /// <summary>
    /// Only recorded here: Parse goes on reading, so a bad option after --help still throws.
    /// </summary>
    public bool ShowHelp;
    public bool ShowVersion;
    /// <summary>
    /// Null means not given; GameStart passes that fact on when it applies the settings.
    /// </summary>
    public string? Lang;
    public Velto.Sdk.AdMode Ads = Velto.Sdk.AdMode.Fill;
    public int? AgeCheckFailCode;
    public bool ShowAd;
    public bool Verbose;
    /// <summary>Development switches: the environment's, and those of --dev.</summary>
    public DevSwitches Dev = new();
    public string? RenderSoundsDir;

    /// <summary>
    /// Parse also accepts -h and --validate-worker, which this text leaves out, and --dev takes
    /// more names than are shown here (see DevSwitches.Names).
    /// </summary>
    public const string Usage =
@"Usage: VeltoRun [options]
  --headless            no window; frames at a fixed 1/60 s, as fast as possible
  --frames N            stop after N frames
  --scene NAME|INDEX    start at that scene instead of the start scene
  --replay FILE         scripted input (JSON list of pointer, click and key events; see README)
  --report FILE         write a JSON report of the game state at exit
  --screenshot FILE     write the last drawn frame as PNG at exit (window mode)
  --capture FILE        (window) record every frame's drawing calls into FILE, for bench/floor to replay
  --data-dir DIR        saves, preferences and log in DIR
  --seed N              fixed random seed
  --validate-levels     (headless) play every level with a bot and print one line per level; the bot
                        plays them in order and spends its coins on upgrades, as a player would
  --no-buy              with --validate-levels: every level from start level 1, nothing bought;
                        with --bot: the bot buys nothing
  --start-level N       with --no-buy: every level from start level N
  --levels LIST         with --validate-levels: only these levels, e.g. 4,8,12 or 1-20
  --jobs N              with --validate-levels --no-buy: play the levels in N processes (default: one
                        per core; 1 plays them all in this one)
  --bot                 let the level bot play (steers for you, presses through screens, buys start levels)
  --bot-rides           the bot also aims for springboards, launchers and gliders
  --player NAME         with --validate-levels or --bot: who the bot plays as: expert (default),
                        average or novice
  --trace               print a line whenever the scene or the runner's state changes
  --content DIR         read the tables and level layouts from DIR (its tables/ and levels/), e.g.
                        src/Game/content, instead of the copies shipped with the game
  --watch               start the level being played again whenever a layout or a table changes
  --mute                no sound
  --msaa                4x multisampling (slow on software renderers)
  --lang zh|en          language of the texts (default: from the system locale)
  --ads MODE            sponsored-video stand-in: fill (default), nofill, noreward, instant
  --age-check CODE      the age check fails with CODE (2003 and 2005 quit the game)
  --show-ad             play one sponsored video as soon as one is loaded
  --render-sounds DIR   write every cue, the menu loop and each world's song as WAV files into DIR, then exit
  --verbose             print the game's log lines on the console (they always go to the log file)
  --dev LIST            development switches, comma-separated: profile (time per frame phase and
                        component), log (as --verbose), uncapped (no 60 fps pacing), heap-log (headless:
                        heap at each level start), start-log (start-up steps), save-stress (a save every
                        frame, for the kill test), frame-log=FILE (the window's per-frame log), gl-steps
                        (the window times each drawing step, waiting for the GL after each)
  --version             print the game's version
  --help                this text";

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a one-line message on bad input.</summary>
    public static Options Parse(string[] args)
    {
        var o = new Options();
        // Value moves i forward too, so an option with a value uses up two arguments. A
        // single-value option given twice keeps its last value.
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Value()
            {
                // A following argument that starts with two dashes counts as the next option, so
                // "--report --mute" fails instead of writing to a file called --mute. A single
                // dash passes, which lets "--seed -5" work.
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"option {a} needs a value");
                return args[++i];
            }
            int IntValue(int min)
            {
                string v = Value();
                // Text that is no number, a number outside the int range and one below min all end
                // in the same message. The invariant culture keeps parsing independent of the
                // system locale.
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min)
                    throw new ArgumentException($"option {a} needs an integer of at least {min}, not '{v}'");
                return n;
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--frames": o.Frames = IntValue(1); break;
                case "--scene": o.Scene = Value(); break;
                case "--replay": o.ReplayPath = Value(); break;
                case "--report": o.ReportPath = Value(); break;
                case "--screenshot":
                    o.ScreenshotPath = Value();
                    // Checked while parsing, so a wrong extension stops the start rather than
                    // showing up at exit; .PNG is accepted as well.
                    if (!o.ScreenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        throw new ArgumentException($"option --screenshot needs a .png file, not '{o.ScreenshotPath}'");
                    break;
                case "--capture": o.CapturePath = Value(); break;
                case "--data-dir":
                    o.DataDir = Value();
                    // Value lets an empty or blank argument through, so it is refused here. The
                    // name itself is stored untrimmed.
                    if (o.DataDir.Trim().Length == 0) throw new ArgumentException("option --data-dir needs a folder, not an empty name");
                    break;
                // The lowest int as minimum means every int is accepted, negative ones included.
                case "--seed": o.Seed = IntValue(int.MinValue); break;
                case "--validate-levels": o.ValidateLevels = true; break;
                // Also sets ValidateLevels, so a worker passes the checks below that ask for it,
                // and like any validation it needs --headless.
                case "--validate-worker": o.ValidateLevels = o.ValidateWorker = true; break;
                case "--jobs": o.Jobs = IntValue(1); break;
                case "--no-buy": o.NoBuy = true; break;
                case "--start-level": o.StartLevel = IntValue(1); break;
                case "--levels": o.Levels = LevelList(a, Value()); break;
                case "--bot": o.Bot = true; break;
                // Implies --bot, so it is refused together with --replay just as --bot is.
                case "--bot-rides": o.Bot = o.BotRides = true; break;
                case "--player":
                    string name = Value();
                    o.Player = PlayerProfile.Find(name)
                        ?? throw new ArgumentException($"option --player needs one of {PlayerProfile.Names}, not '{name}'");
                    break;
                case "--trace": o.Trace = true; break;
                case "--content":
                    o.ContentDir = Value();
                    // A relative folder is looked up from the current directory; GameStart turns
                    // it into a full path later.
                    if (!Directory.Exists(o.ContentDir)) throw new ArgumentException($"option --content needs an existing folder, not '{o.ContentDir}'");
                    break;
                case "--watch": o.Watch = true; break;
                case "--mute": o.Mute = true; break;
                case "--msaa": o.Msaa = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--render-sounds":
                    o.RenderSoundsDir = Value();
                    if (o.RenderSoundsDir.Trim().Length == 0) throw new ArgumentException("option --render-sounds needs a folder, not an empty name");
                    break;
                case "--help": case "-h": o.ShowHelp = true; break;
                case "--version": o.ShowVersion = true; break;
                case "--lang":
                    o.Lang = Value();
                    // Compared exactly, so "EN" is refused.
                    if (o.Lang != "zh" && o.Lang != "en") throw new ArgumentException($"option --lang needs zh or en, not '{o.Lang}'");
                    break;
                case "--ads": o.Ads = Velto.Sdk.SdkPlatform.ParseAdMode(Value()); break;
                case "--show-ad": o.ShowAd = true; break;
                case "--age-check": o.AgeCheckFailCode = IntValue(int.MinValue); break;
                // Switches add up over several --dev options, and Apply can only turn them on: one
                // set by the environment stays set.
                case "--dev": o.Dev.Apply(Value()); break;
                // Also catches a stray word that belongs to no option, as in "--mute loud".
                default: throw new ArgumentException($"unknown option '{a}' (try --help)");
            }
        }
        // From here on the options are checked against each other, which has to wait until all of
        // them are read: "--validate-levels --headless" is as good as the reverse.
        if (o.ValidateLevels && !o.Headless) throw new ArgumentException("--validate-levels needs --headless");
        if (o.NoBuy && !o.ValidateLevels && !o.Bot) throw new ArgumentException("--no-buy goes with --validate-levels or --bot");
        if (o.Player != null && !o.ValidateLevels && !o.Bot) throw new ArgumentException("--player goes with --validate-levels or --bot");
        if (o.Jobs != null && !o.ValidateLevels) throw new ArgumentException("--jobs goes with --validate-levels");
        if (o.Levels != null && !o.ValidateLevels) throw new ArgumentException("--levels goes with --validate-levels");
        // Needs both options: --no-buy with only --bot is not enough.
        if (o.StartLevel != 1 && !(o.NoBuy && o.ValidateLevels)) throw new ArgumentException("--start-level goes with --validate-levels --no-buy (the buyer starts from the shipped record)");
        if (o.CapturePath != null && o.Headless) throw new ArgumentException("--capture records the window's drawing; it does not go with --headless");
        // GameStart has room for one input source and would take the bot, leaving the replay
        // unused.
        if (o.Bot && o.ReplayPath != null) throw new ArgumentException("--bot and --replay both feed the input; give one");
        return o;
    }

    /// <summary>"4,8,12" or "1-20" or both mixed: ranges of level numbers, each at least 1 (a lone number is a
    /// range of one). Kept as ranges, so a huge one costs nothing before it is checked.</summary>
    static List<(int, int)> LevelList(string option, string v)
    {
        var list = new List<(int, int)>();
        // Empty pieces are dropped and spaces around pieces trimmed, so "4, ,8" gives 4 and 8.
        foreach (var part in v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // A lone "4" splits into one piece that is both first and last, giving (4, 4); "1-20"
            // gives (1, 20).
            var ends = part.Split('-');
            // NumberStyles.None takes digits only, so "1 - 20" fails on its inner spaces. "-5"
            // fails on the empty piece before the dash, "1-2-3" on its three pieces, "0" on the
            // lower bound and "20-1" because it runs backwards.
            if (ends.Length > 2 || !int.TryParse(ends[0], NumberStyles.None, CultureInfo.InvariantCulture, out int a)
                || !int.TryParse(ends[^1], NumberStyles.None, CultureInfo.InvariantCulture, out int b) || a < 1 || b < a)
                throw new ArgumentException($"option {option} needs level numbers like 4,8,12 or 1-20, not '{v}'");
            list.Add((a, b));
        }
        // Reached by a value made of nothing but commas and spaces, or an empty one.
        if (list.Count == 0) throw new ArgumentException($"option {option} needs at least one level number");
        return list;
    }

    /// <summary>The levels of --levels in order, or null with <paramref name="error"/> when one lies beyond <paramref name="last"/>.</summary>
    public List<int>? LevelsUpTo(int last, out string? error)
    {
        error = null;
        // Null with no error means --levels was not given; callers must look at error to tell this
        // from a level out of range.
        if (Levels == null) return null;
        // Every range is checked before any is expanded, so "1-2000000000" is refused without
        // filling a list. Testing the upper end is enough, since LevelList ensures that from is
        // not above to.
        foreach (var (_, to) in Levels)
            if (to > last)
            {
                error = $"option --levels: level {to} is beyond the last level, {last}";
                return null;
            }
        var list = new List<int>();
        // Keeps the order as written and any repeats: "8,1-3,2" becomes 8, 1, 2, 3, 2.
        foreach (var (from, to) in Levels)
            for (int n = from; n <= to; n++) list.Add(n);
        return list;
    }
}
