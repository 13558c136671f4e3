/*
 * Turns the argument array into a HostOptions object, or into one error message at the first
 * argument it can't accept. TryParse walks the arguments from left to right, and TakeValue moves
 * the same index forward when an option has a value, so a value is not read again as an option.
 * Options that don't depend on each other are stored as they are met; the clash between pictures
 * and a windowless run is judged after the last argument, because the two may come in either
 * order. Nothing is run or opened here: scene names, folders and preference keys are passed on as
 * text for the caller to act on.
 */
using System.Globalization;

namespace Brackwater;

/// <summary>What the command line asked for.</summary>
public sealed class HostOptions
{
    public bool Validate { get; set; }

    public bool Headless { get; set; }

    /// <summary>
    /// Null when no scene was named. The parser does not check that the name exists.
    /// </summary>
    public string? Scene { get; set; }

    /// <summary>Frames to run before exiting; null runs until the game quits.</summary>
    public int? Frames { get; set; }

    /// <summary>
    /// Null when no picture was asked for; TryParse refuses it together with Headless.
    /// </summary>
    public string? Screenshot { get; set; }

    /// <summary>Save a picture every this many frames into <see cref="ScreenshotFolder"/> (window only).</summary>
    public int? ScreenshotEvery { get; set; }

    /// <summary>
    /// Set by the parser together with ScreenshotEvery, once both values have been read, so after a
    /// parse either both are null or neither is.
    /// </summary>
    public string? ScreenshotFolder { get; set; }

    /// <summary>
    /// Kept as typed. DataFolder.Resolve makes such a path absolute, and takes null or an empty
    /// string as the per-user folder.
    /// </summary>
    public string? DataDir { get; set; }

    /// <summary>
    /// A list rather than a dictionary, so a key given twice stays in twice, in command-line order;
    /// whoever applies the entries decides which one counts.
    /// </summary>
    public List<KeyValuePair<string, int>> Presets { get; } = new();

    /// <summary>
    /// The parser sets Restless only along with this one, so Restless alone never comes out of a
    /// command line.
    /// </summary>
    public bool Autoplay { get; set; }

    /// <summary>The bot plays as a restless player (random input for two minutes) instead of walking the road.</summary>
    public bool Restless { get; set; }

    public bool Stats { get; set; }

    /// <summary>With the stats line, list the frame work that allocated most (costs time while on).</summary>
    public bool AllocReport { get; set; }

    public bool Help { get; set; }

    /// <summary>Seed of the game's random source (bots and tests set it for repeatable runs).</summary>
    public int? Seed { get; set; }

    /// <summary>Offer the development screens (the two level carousels and unlocking every level).</summary>
    public bool Dev { get; set; }
    /// <summary>Draw skinned meshes from their CPU bake instead of bending them on the GPU (window only).</summary>
    public bool SkinOnCpu { get; set; }

    /// <summary>Build the generated cast from rigid body and clothes pieces instead of skinned bodies and clothes, for comparison.</summary>
    public bool RigidCast { get; set; }

    /// <summary>Write every sound as a WAV file into this folder and exit.</summary>
    public string? AudioDump { get; set; }
}

/// <summary>Parses the command line; a bad argument gives a message for the usage text.</summary>
public static class CommandLine
{
    /// <summary>
    /// Written by hand and not built from the switch in TryParse, so a new option has to be added
    /// in both places. The indentation of the closing quotes is cut from each line, and a text line
    /// indented less than them does not compile.
    /// </summary>
    public const string Usage = """
        usage: Brackwater [validate] [options]

          validate              check every scene, prefab and cutscene under content/ and exit
                                (exit code 1 and the list of errors when any is wrong)
          --headless            run without a window, with a fixed 1/60 s frame
          --scene NAME          start in scene NAME instead of the splash (a level of the
                                catalogue is entered as that level unless --set Activity= is given)
          --frames N            stop after N frames
          --screenshot FILE     save a PNG of the last frame (window only)
          --screenshot-every N DIR
                                save a PNG of every N-th frame into DIR, named by
                                frame: frame-000060.png, frame-000120.png, … for
                                N = 60 (window only)
          --data-dir DIR        keep the preference file and the save file in DIR
          --set KEY=VALUE       preset an integer preference before the first scene
          --autoplay            let the built-in playthrough bot play: in a level, that
                                level; from a menu screen, the whole road to the highest
                                open level and on, back to the main menu and Quit
          --autoplay restless   a restless player instead: random stick, camera look,
                                jump and run for two minutes of game time in the level
                                it starts in (repeatable with --seed N), then one line
                                of what it saw and quit
          --stats               print frame cost and allocation per frame at exit
          --alloc-report        with --stats, also list what allocated most per frame
          --seed N              seed the game's random source
          --dev                 offer the development screens on the main menu: the
                                two level carousels and "Unlock all"
          --skin-on-cpu         draw skinned meshes from their CPU bake instead of
                                bending them on the GPU, to compare the two pictures
          --rigid-cast          build the generated characters from rigid body and
                                clothes pieces, as before the skinned cast, to compare
          --audio-dump DIR      write every sound (each theme as a minute) as WAV
                                files into DIR, print their loudness, and exit
          --help                show this text
        """;

    /// <summary>
    /// Returns true with error null, or false with a message. On false, options still holds
    /// whatever was read before the bad argument, so check the result before using it. An empty
    /// array succeeds with the defaults. Names match exactly, including case, and when a
    /// single-value option is repeated the last one wins.
    /// </summary>
    public static bool TryParse(string[] args, out HostOptions options, out string? error)
    {
        options = new HostOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "validate":
                    options.Validate = true;
                    break;
                case "--headless":
                    options.Headless = true;
                    break;
                case "--autoplay":
                    options.Autoplay = true;
                    // Looks one argument ahead and consumes it only if it is exactly "restless".
                    // Anything else is left for the next turn of the loop, so "--autoplay --stats"
                    // sets both options.
                    if (i + 1 < args.Length && args[i + 1] == "restless")
                    {
                        options.Restless = true;
                        i++;
                    }

                    break;
                case "--stats":
                    options.Stats = true;
                    break;
                case "--dev":
                    options.Dev = true;
                    break;
                case "--skin-on-cpu":
                    options.SkinOnCpu = true;
                    break;
                case "--rigid-cast":
                    options.RigidCast = true;
                    break;
                case "--skinned-cast":
                    // RigidCast is false from the start, so this matters only after an earlier
                    // --rigid-cast: the later of the two decides.
                    options.RigidCast = false;
                    break;
                case "--alloc-report":
                    // The allocation report turns the stats on as well, so it works without a
                    // separate --stats.
                    options.Stats = true;
                    options.AllocReport = true;
                    break;
                case "--help" or "-h":
                    // Parsing goes on after this, so a bad argument further along still makes the
                    // whole parse fail.
                    options.Help = true;
                    break;
                case "--scene":
                    if (!TakeValue(args, ref i, a, out var scene, out error))
                    {
                        return false;
                    }

                    options.Scene = scene;
                    break;
                case "--frames":
                    if (!TakeValue(args, ref i, a, out var frames, out error))
                    {
                        return false;
                    }

                    // NumberStyles.None allows digits only, so "+5", "-5", "1,000" and " 5" fail,
                    // as does 2147483648, which overflows an int. Zero does parse, and is refused
                    // by the n <= 0 test.
                    if (!int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
                    {
                        error = $"--frames needs a positive whole number, not '{frames}'";
                        return false;
                    }

                    options.Frames = n;
                    break;
                case "--seed":
                    if (!TakeValue(args, ref i, a, out var seed, out error))
                    {
                        return false;
                    }

                    // A leading sign is allowed, so "--seed -5" works: TakeValue turns away only
                    // values that start with two dashes.
                    if (!int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s))
                    {
                        error = $"--seed needs a whole number, not '{seed}'";
                        return false;
                    }

                    options.Seed = s;
                    break;
                case "--screenshot":
                    if (!TakeValue(args, ref i, a, out var shot, out error))
                    {
                        return false;
                    }

                    options.Screenshot = shot;
                    break;
                case "--screenshot-every":
                    if (!TakeValue(args, ref i, a, out var every, out error))
                    {
                        return false;
                    }

                    if (!int.TryParse(every, NumberStyles.None, CultureInfo.InvariantCulture, out int e) || e <= 0)
                    {
                        error = $"--screenshot-every needs a positive whole number of frames, not '{every}'";
                        return false;
                    }

                    // The second value is asked for under a longer name, so "--screenshot-every
                    // 60" with no folder reports "--screenshot-every 60 needs a value" and shows
                    // which half is missing.
                    if (!TakeValue(args, ref i, a + " " + every, out var folder, out error))
                    {
                        return false;
                    }

                    options.ScreenshotEvery = e;
                    options.ScreenshotFolder = folder;
                    break;
                case "--audio-dump":
                    if (!TakeValue(args, ref i, a, out var dump, out error))
                    {
                        return false;
                    }

                    options.AudioDump = dump;
                    break;
                case "--data-dir":
                    if (!TakeValue(args, ref i, a, out var dir, out error))
                    {
                        return false;
                    }

                    // An empty folder name would quietly mean the per-user folder: refuse it instead.
                    if (string.IsNullOrWhiteSpace(dir))
                    {
                        error = "--data-dir needs a folder, not an empty name";
                        return false;
                    }

                    options.DataDir = dir;
                    break;
                case "--set":
                    if (!TakeValue(args, ref i, a, out var kv, out error))
                    {
                        return false;
                    }

                    // Splits at the first '='. For "Coins=-5" eq is 5, which gives the key "Coins"
                    // and the value -5. With no '=' eq is -1 and with an empty key it is 0, both
                    // caught by eq <= 0; "A=B=3" fails because "B=3" is not a number.
                    int eq = kv!.IndexOf('=');
                    if (eq <= 0 || !int.TryParse(kv[(eq + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
                    {
                        error = $"--set needs KEY=VALUE with a whole-number value, not '{kv}'";
                        return false;
                    }

                    options.Presets.Add(new KeyValuePair<string, int>(kv[..eq], value));
                    break;
                default:
                    error = $"unknown argument '{a}'";
                    return false;
            }
        }

        // Has to follow the loop, since --headless may come after the screenshot option. When both
        // screenshot options are given, the message names --screenshot.
        if ((options.Screenshot is not null || options.ScreenshotEvery is not null) && options.Headless)
        {
            error = (options.Screenshot is not null ? "--screenshot" : "--screenshot-every") + " needs the window; leave out --headless";
            return false;
        }

        return true;
    }

    /// <summary>
    /// Reads the argument after the option at i. On success i rests on the value, and the loop's
    /// own i++ then steps past it: for "--frames 60 --stats" i goes from 0 to 1 here and to 2 in
    /// the loop. On failure i is unchanged and error names the option.
    /// </summary>
    private static bool TakeValue(string[] args, ref int i, string name, out string? value, out string? error)
    {
        // A following "--" word counts as a missing value, so "--scene --headless" is an error
        // instead of a scene called "--headless". An empty string does pass, so a caller that
        // can't use one must check for it, as --data-dir does.
        if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = null;
            error = $"{name} needs a value";
            return false;
        }

        value = args[++i];
        error = null;
        return true;
    }
}
