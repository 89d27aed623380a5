/*
 * Turns the command line into one settings object that start-up code reads, or into a single error
 * line. Parse walks the arguments once, filling the object and noting each flag in the order
 * given; a flag that takes a value also consumes the next argument. The first bad flag or value
 * ends the walk. Afterwards Conflict checks that list against the Tools and WindowOnly tables and
 * refuses combinations in which a flag would have no effect. Program.Main prints the error and
 * exits with status 2, or prints Usage when help was asked for, before anything else starts.
 */
using System.Globalization;

namespace Wormfeed.App;

/// <summary>Command-line flags. A bad flag is one clear line and exit status 2.</summary>
public sealed class AppOptions
{
    /// <summary>
    /// Not final after parsing: Boot.Configure replaces "Loading" with "Empty" when the content has
    /// no such scene, and GameApp.Run compares the value before and after to report the missing
    /// start scene. Keep the default in step with the literals there.
    /// </summary>
    public string Scene { get; set; } = "Loading";
    public bool Headless { get; set; }
    /// <summary>
    /// Null means no limit was asked for: a headless run then steps until a quit is requested, with
    /// int.MaxValue as its ceiling.
    /// </summary>
    public int? Frames { get; set; }
    /// <summary>
    /// Null makes GameApp fall back to the host's default data folder.
    /// </summary>
    public string? DataDir { get; set; }
    public ulong Seed { get; set; } = 1;
    public string? Screenshot { get; set; }
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public bool Fullscreen { get; set; }
    public bool Msaa { get; set; }
    /// <summary>
    /// Null leaves the stored level index alone, whereas 0 is a real request that overwrites it, so
    /// the two must stay distinct.
    /// </summary>
    public int? Level { get; set; }
    public bool Reset { get; set; }
    public bool Autoplay { get; set; }
    public bool MarkFirstLevel { get; set; }
    public bool ValidateContent { get; set; }
    /// <summary>The acquisition to store, as the attribution side would at install: "type" or "type:campaign"; "none" clears it.</summary>
    public string? Campaign { get; set; }
    public bool Help { get; set; }
    // Designer tools.
    public string? Record { get; set; }
    public string? Replay { get; set; }
    public bool Watch { get; set; }
    public string? ShootLevels { get; set; }
    public string? WriteSchema { get; set; }

    /// <summary>
    /// The defaults and flag names in this text are typed by hand, so a change to a property
    /// initialiser or to the switch in Parse has to be repeated here. The indentation of the
    /// closing quotes is stripped from each line.
    /// </summary>
    public const string Usage = """
        usage: wormfeed [flags]
          --scene NAME        scene to boot (default Loading)
          --headless          no window; a manual clock advances 1/60 s per frame
          --frames N          stop after N frames
          --data-dir DIR      where saves and logs go (default $XDG_DATA_HOME/wormfeed or ~/.local/share/wormfeed)
          --seed S            seed of the shared random generator (default 1)
          --screenshot FILE   save the last frame as PNG (windowed, with --frames)
          --window WxH        window size in pixels (default 540x960)
          --fullscreen        start fullscreen (F11 toggles)
          --msaa              smooth edges with 4x multisampling (slower on software GL)
          --level N           start at level index N (0 is the tutorial)
          --reset             clear saved progress before starting
          --autoplay          a bot plays through the joystick
          --mark-first-level  print the time from process start to the first frame of the first level, then quit
          --record FILE       write the seed, the content version and every input read, frame by frame
          --replay FILE       play a recording back (headless or windowed) and report where it first diverges
          --watch             reload the current level when its content files change
          --shoot-levels DIR  save every catalogue level as PNGs (from above and from the game camera), then quit
          --validate-content  check every content file, print every problem, exit 0 (fine) or 1; no window
          --write-schema FILE write the content's JSON schema (made from the component and asset types), then quit
          --campaign T[:C]    store the player's acquisition as the attribution side does at install (user
                              type T, campaign C): reward:playtime turns on the offline and idle alerts,
                              reward the offline alert only; none clears it
          --help              this text

        scenes (--scene NAME):
          Loading             start-up: waits for its flags, then loads Main (the default)
          Main                the game
          Showcase            what the renderer draws: ground, humans, a worm, coins, a gate, the player, particles
          AlertsTest          the no-internet card (the connection simulated away), then the idle card counting down
          BehavioursTest      small behaviour components, shader animation, a launch arc, a speed cap, contact callbacks
          DropsTest           drops and wallet on dynamic pools: gems rain, are collected and spent
          GatesTest           locked gates and their unlock pads over waiting crowds
          HudTest             the game HUD driven by a pretend level
          HumansTest          300 humans in every kind and colour chasing a target round an arena
          MenusTest           the win screen in each level theme's menu pack in turn
          PickupsTest         chest, spring, traps (glove, bumper) and a portal pair
          PlayerTest          the player, the camera rig and the joystick on a crate yard
          StationTest         the upgrade station and its panel
          WeaponTest          the bar knocking down and carrying a crowd
          WormsTest           three worms eating their colour and spitting the rest back
        """;

    /// <summary>Parses flags; on error returns null and sets <paramref name="error"/> to one line.</summary>
    public static AppOptions? Parse(string[] args, out string? error)
    {
        var o = new AppOptions();
        error = null;
        var given = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // The short form is rewritten first so that the duplicate check sees one name: "-h
            // --help" is refused as --help given twice.
            string a = args[i] == "-h" ? "--help" : args[i];
            // A second value would silently replace the first: which one was meant is not ours to guess.
            if (given.Contains(a)) { error = $"{a} is given twice; give it once"; return null; }
            // Holds flags only, because Next moves the index past their values. Together relies on
            // this order, and Conflict on the names being exactly those in its tables.
            given.Add(a);
            // A flag where a value belongs means the value was left out: taking it as the value would
            // drop that flag and, for a path, make a file or folder named after it.
            string? Next()
            {
                // Only a leading "--" marks a flag, so "-5" is handed over as a value and left to
                // the caller's own check to refuse.
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                // The local function shares the loop's index, so advancing it here keeps the loop
                // from reading the value as a flag. Call it once per flag.
                return args[++i];
            }
            switch (a)
            {
                case "--help": case "-h": o.Help = true; break;
                case "--headless": o.Headless = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--msaa": o.Msaa = true; break;
                case "--reset": o.Reset = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--mark-first-level": o.MarkFirstLevel = true; break;
                case "--validate-content": o.ValidateContent = true; break;
                case "--scene":
                    o.Scene = Next() ?? "";
                    if (o.Scene.Length == 0) { error = "--scene needs a scene name"; return null; }
                    break;
                case "--frames":
                    // NumberStyles.None accepts digits alone, with no sign, space or separator. A
                    // missing value arrives as null, which TryParse refuses just as it does an
                    // overflow such as 2147483648, so one message covers them all.
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int f) || f <= 0) { error = "--frames needs a positive whole number"; return null; }
                    o.Frames = f; break;
                case "--level":
                    // No test for negatives is needed since a minus sign does not parse. The upper
                    // end is not checked against the catalogue, which is not loaded yet.
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int l)) { error = "--level needs a level index (0 or more)"; return null; }
                    o.Level = l; break;
                case "--seed":
                    if (!ulong.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out ulong s)) { error = "--seed needs a whole number"; return null; }
                    o.Seed = s; break;
                case "--data-dir":
                    o.DataDir = Next();
                    if (string.IsNullOrWhiteSpace(o.DataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--campaign":
                    // A missing value becomes the empty string, which ValidCampaign refuses as an
                    // empty part.
                    o.Campaign = Next() ?? "";
                    if (!ValidCampaign(o.Campaign)) { error = "--campaign needs a user type, optionally :campaign (letters, digits, _ or -), e.g. reward:playtime"; return null; }
                    break;
                case "--screenshot":
                    o.Screenshot = Next();
                    if (string.IsNullOrWhiteSpace(o.Screenshot)) { error = "--screenshot needs a file name"; return null; }
                    break;
                case "--window":
                    // "540x960" gives two parts. "540" gives one and "1x2x3" three, both refused
                    // by the count, as is "540X960" because the separator is a lowercase x.
                    var parts = (Next() ?? "").Split('x');
                    // The count is tested first so that parts[1] exists when it is read. Each side
                    // must lie between 100 and 8192 inclusive.
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || w < 100 || h < 100 || w > 8192 || h > 8192)
                    { error = "--window needs WIDTHxHEIGHT, e.g. 540x960"; return null; }
                    o.Width = w; o.Height = h; break;
                case "--watch": o.Watch = true; break;
                case "--write-schema":
                    o.WriteSchema = Next();
                    if (string.IsNullOrWhiteSpace(o.WriteSchema)) { error = "--write-schema needs a file name"; return null; }
                    break;
                case "--record": case "--replay": case "--shoot-levels":
                    string? value = Next();
                    if (string.IsNullOrWhiteSpace(value)) { error = a == "--shoot-levels" ? "--shoot-levels needs a folder" : $"{a} needs a file name"; return null; }
                    if (a == "--record") o.Record = value; else if (a == "--replay") o.Replay = value; else o.ShootLevels = value;
                    break;
                default:
                    // A stray value ends here too: in "--frames 10 20" the 10 is consumed by the
                    // flag and 20 is reported as unknown.
                    error = $"unknown flag '{args[i]}' (try --help)";
                    return null;
            }
        }
        // Help skips the combination check, so "--help --headless --msaa" still shows the text. It
        // does not excuse a malformed flag, which has already returned above.
        error = o.Help ? null : Conflict(given, o.Headless);
        return error == null ? o : null;
    }

    // The tools run instead of the game and use only these of the other flags.
    private static readonly (string Tool, string[] Uses)[] Tools =
    {
        ("--replay", new[] { "--headless", "--frames", "--data-dir", "--screenshot" }),
        ("--validate-content", new[] { "--seed" }),
        ("--shoot-levels", new[] { "--seed", "--window" }),
        ("--write-schema", Array.Empty<string>()),
    };
    /// <summary>
    /// When several of these accompany --headless, the first in this order is the one named in the
    /// message.
    /// </summary>
    private static readonly string[] WindowOnly = { "--screenshot", "--window", "--fullscreen", "--msaa" };

    /// <summary>
    /// A flag that would be ignored is refused, so that a run never reads as having done what it
    /// was asked (a picture that is never written, a level the recording overrides).
    /// </summary>
    private static string? Conflict(List<string> given, bool headless)
    {
        string[]? uses = null;
        string? tool = null;
        // Table order picks the tool, and it matches the order in which GameApp.Run tests for
        // them. With two tools given, the later one is not among the first one's permitted flags,
        // so "--write-schema f --replay g" is refused by the loop below.
        foreach (var (t, u) in Tools)
            if (given.Contains(t)) { tool = t; uses = u; break; }
        if (tool != null)
            foreach (var a in given)
                if (a != tool && Array.IndexOf(uses!, a) < 0) return Together(tool, a, given);
        // The picture is of the budget's last frame: without a budget there is none.
        if (given.Contains("--screenshot") && !given.Contains("--frames")) return "--screenshot needs --frames N (the picture is of the last frame)";
        // Applies to a replay as well: --replay permits both --headless and --screenshot, but not
        // together.
        if (headless)
            foreach (var a in WindowOnly)
                if (given.Contains(a)) return Together("--headless", a, given) + $" ({a} needs a window)";
        return null;
    }

    // Named in the order they were given.
    private static string Together(string a, string b, List<string> given)
        => given.IndexOf(a) < given.IndexOf(b) ? $"{a} and {b} cannot be used together" : $"{b} and {a} cannot be used together";

    /// <summary>
    /// Accepts one or two parts around a colon. "none" passes as an ordinary word;
    /// Boot.StoreCampaign gives it its meaning.
    /// </summary>
    private static bool ValidCampaign(string text)
    {
        // Split keeps empty parts, so "reward:" yields "reward" and "", and the length check below
        // refuses it.
        var parts = text.Split(':');
        if (parts.Length > 2) return false;
        foreach (var part in parts)
        {
            if (part.Length == 0 || part.Length > 32) return false;
            foreach (char ch in part) if (!(char.IsAsciiLetterOrDigit(ch) || ch == '_' || ch == '-')) return false;
        }
        return true;
    }
}
