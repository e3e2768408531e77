/*
 * Declares the game's command-line options and turns the typed arguments into one exit code. The
 * option objects are static and shared: NewRoot adds them to a root command, and the parse action
 * looks up values by the same objects. Parse errors end the run before the action starts. The
 * action then tries the commands that need no game (level check, merge, introducer), and otherwise
 * has Validate build a RunRequest, probes the screenshot path and hands the request to the
 * caller's run delegate. Checks stop at the first failure and explain it in one sentence, passed
 * out as problem or returned.
 */
using System.CommandLine;
using Turnball.Content;
using Turnball.Engine.Logging;
using Turnball.Engine.Storage;
using Turnball.Game.Autoplay;

namespace Turnball;

/// <summary>
/// The executable's options. Wrong values get a one-line reason and exit code 2; --help lists everything.
/// </summary>
internal static class GameCommandLine
{
    /// <summary>
    /// Differs from the 1 that a self-play run returns for errors or unfinished matches, so a
    /// script can tell a mistyped option from a bad result.
    /// </summary>
    public const int BadUsage = 2;

    /// <summary>A run's matches are held in memory to the end; a million is days of play on one machine.</summary>
    public const int MaxMatches = 1_000_000;

    private static readonly Option<bool> s_headless = new("--headless") { Description = "Run without a window or sound (simulation and tests)." };
    private static readonly Option<int?> s_frames = WholeNumber("--frames", "Run this many frames, then exit (with --screenshot: the frame to capture, default 60).", "N");
    private static readonly Option<string?> s_screenshot = new("--screenshot") { Description = "Write a PNG of the frame given by --frames, then exit.", HelpName = "FILE" };
    /// <summary>
    /// Validate sets no range, so a negative seed is as good as any other. Without one, a self-play
    /// run draws its seed at random.
    /// </summary>
    private static readonly Option<int?> s_seed = WholeNumber("--seed", "Seed every random choice of the game (same seed, same game).", "N");
    private static readonly Option<int?> s_level = WholeNumber("--level", "Start at this level number (1 or more) without changing the saved progress.", "N");
    private static readonly Option<string?> s_dataDir = new("--data-dir") { Description = "Folder for preferences, the log and the event log (default: TURNBALL_DATA_DIR, else the user's application data).", HelpName = "DIR" };
    private static readonly Option<bool> s_autoplay = new("--autoplay") { Description = "The game plays itself." };
    /// <summary>
    /// Nullable, like the other number options, so that Validate can tell "not given" from a value:
    /// --matches 1 without self-play is refused although 1 is the default.
    /// </summary>
    private static readonly Option<int?> s_matches = WholeNumber("--matches", "Matches to play headless with --autoplay (default 1).", "N");
    private static readonly Option<string?> s_player = new("--player") { Description = "How headless --autoplay aims: 'planner' (the best planned shot, the default) or 'newcomer' (a new player's aim).", HelpName = "PROFILE" };
    /// <summary>
    /// Several paths may follow one flag, as in --check-levels a b c, and the flag may also be
    /// repeated. At least one path is required.
    /// </summary>
    private static readonly Option<string[]> s_checkLevels = new("--check-levels")
    {
        Description = "Check level files or folders of them (no window): one line per problem, exit code 1 if any.",
        HelpName = "PATH",
        Arity = ArgumentArity.OneOrMore,
        AllowMultipleArgumentsPerToken = true,
    };

    private static readonly Option<int?> s_jobs = WholeNumber("--jobs", "Processes to play headless --autoplay matches in (default: one per processor); the summary is the same.", "N");
    private static readonly Option<bool> s_json = new("--json") { Description = "Print the --autoplay summary as one JSON object." };
    private static readonly Option<string?> s_shard = new("--shard") { Description = "Play only the I-th of N equal slices of a --headless --autoplay run's matches and print its part (with --json), for --merge.", HelpName = "I/N" };
    private static readonly Option<string[]> s_merge = new("--merge")
    {
        Description = "Add the parts written by --shard into the summary the whole run prints (with --json: as JSON; no game is played).",
        HelpName = "FILE",
        Arity = ArgumentArity.OneOrMore,
        AllowMultipleArgumentsPerToken = true,
    };

    private static readonly Option<bool> s_perLevel = new("--per-level") { Description = "Add a table of matches, wins, goals and turns per level to the --autoplay summary." };

    // A process a self-play run started to play matches it is sent; its value is the run's data folder.
    private static readonly Option<string?> s_worker = new(SelfPlay.SelfPlayWorkers.WorkerFlag) { Hidden = true, Arity = ArgumentArity.ZeroOrOne };
    private static readonly Option<string?> s_tuning = new("--tuning") { Description = "Read this tuning file over the shipped configuration instead of the data folder's tuning.json.", HelpName = "FILE" };
    private static readonly Option<int?> s_width = WholeNumber("--width", "Window width in pixels (default: fitted to the screen).", "PIXELS");
    private static readonly Option<int?> s_height = WholeNumber("--height", "Window height in pixels (default: fitted to the screen).", "PIXELS");
    /// <summary>
    /// ZeroOrOne lets --host stand without a port. Its value is then null, just as when the option
    /// is absent, so code that asks whether it was given must use GetResult and not GetValue.
    /// </summary>
    private static readonly Option<string?> s_host = new("--host") { Description = "Host a match against a friend's game on PORT (default: the configured port); headless with --autoplay.", HelpName = "PORT", Arity = ArgumentArity.ZeroOrOne };
    private static readonly Option<string?> s_join = new("--join") { Description = "Join a friend's hosted game at ADDRESS[:PORT]; headless with --autoplay.", HelpName = "ADDRESS" };
    private static readonly Option<int?> s_netLag = WholeNumber("--net-lag", "With --host/--join, or in the window for ONLINE: add this round-trip delay to the network (0 to 5000).", "MS");
    private static readonly Option<int?> s_netLoss = WholeNumber("--net-loss", "With --host/--join, or in the window for ONLINE: lose this share of the datagrams (0 to 90).", "PERCENT");
    private static readonly Option<string?> s_introducer = new("--introducer") { Description = "Run the introduction service that lets games on different networks meet by a game code, on PORT (default: the configured port).", HelpName = "PORT", Arity = ArgumentArity.ZeroOrOne };
    private static readonly Option<string?> s_via = new("--via") { Description = "With --host: also take friends by a game code through this introducer; with --join CODE: find the host through it.", HelpName = "ADDRESS" };
    private static readonly Option<bool> s_logStartup = new("--log-startup") { Description = "Print how long each start-up phase took, up to the first frame." };

    /// <summary>An optional whole-number option whose bad values read as plain words.</summary>
    internal static Option<int?> WholeNumber(string name, string description, string helpName) => new(name)
    {
        Description = description,
        HelpName = helpName,
        CustomParser = result =>
        {
            // A sign and surrounding spaces are accepted, so "-5" parses here and is left to the
            // range checks in Validate. "2.5", "1,000" and 99999999999 (too big for an int) are
            // refused, whatever the machine's language.
            var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
            if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var value))
            {
                return value;
            }

            // The null returned next is not mistaken for "not given": the added error lands in the
            // parse result's Errors, and Run stops there before its action can read any value.
            result.AddError($"{name} needs a whole number (got \"{text}\").");
            return null;
        },
    };

    /// <summary>
    /// The game's own entry. It ignores the ParseResult, which is handed over for callers that
    /// added options of their own to the root and need to read them.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error) =>
        Run(NewRoot("Turnball: turn-based 3D football against the bots."), "turnball", args, output, error, static (_, request) => GameRunner.Run(request));

    /// <summary>A command line with every option of the game (the tools add their own to it).</summary>
    internal static RootCommand NewRoot(string description)
    {
        var root = new RootCommand(description);
        // An option must be in this list to be recognised: one that is declared and read but
        // missing here would be rejected as unknown when typed.
        foreach (var option in new Option[] { s_headless, s_frames, s_screenshot, s_seed, s_level, s_dataDir, s_autoplay, s_matches, s_player, s_checkLevels, s_tuning, s_jobs, s_json, s_perLevel, s_shard, s_merge, s_worker, s_width, s_height, s_logStartup, s_host, s_join, s_netLag, s_netLoss, s_introducer, s_via })
        {
            root.Options.Add(option);
        }

        return root;
    }

    /// <summary>
    /// Parses <paramref name="args"/> against <paramref name="root"/> and hands the run they ask for to
    /// <paramref name="run"/>. Wrong values get one line naming <paramref name="program"/> and exit code 2.
    /// </summary>
    internal static int Run(RootCommand root, string program, string[] args, TextWriter output, TextWriter error, Func<ParseResult, RunRequest, int> run)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(run);
        // The action returns nothing, so it leaves its exit code in this captured variable. It
        // stays 0 when the action does not run, as with --help, where the library's own action
        // takes over.
        var exitCode = 0;
        root.SetAction(parse =>
        {
            StartupLog.Mark("command line");
            StartupLog.Enabled = parse.GetValue(s_logStartup);

            // A level maker's check: no game, no data folder, no window.
            if (parse.GetValue(s_checkLevels) is { Length: > 0 } levelPaths)
            {
                // The three commands that need no game end the action before Validate, so the
                // rules for a run are not applied to options given beside them. If more than one
                // is given, the first in this order wins.
                exitCode = LevelCheckCommand.Run(levelPaths, output);
                return;
            }

            // Parts of a run played elsewhere, folded: no game either.
            if (parse.GetValue(s_merge) is { Length: > 0 } parts)
            {
                // Coming before Validate is what lets --json and --per-level go with --merge:
                // Validate would refuse them without --headless --autoplay.
                exitCode = SelfPlay.SelfPlayParts.Merge(parts, parse.GetValue(s_json), parse.GetValue(s_perLevel), output, error);
                return;
            }

            // The introduction service: no game, no data folder, no window.
            if (parse.GetResult(s_introducer) is not null)
            {
                // The condition above asks for the result because a bare --introducer has a null
                // value. ParsePort accepts that and gives a null port, which stands for the
                // configured one.
                if (!ParsePort(parse.GetValue(s_introducer), "--introducer", out var port, out var bad))
                {
                    error.WriteLine($"{program}: {bad}");
                    exitCode = BadUsage;
                    return;
                }

                exitCode = IntroducerRun.Run(port, output, error);
                return;
            }

            var request = Validate(parse, out var problem);
            if (request is null)
            {
                error.WriteLine($"{program}: {problem}");
                error.WriteLine($"Run '{program} --help' to see the options.");
                exitCode = BadUsage;
                return;
            }

            // Checked before anything plays: finding out at the end of a long run is too late.
            if (request.ScreenshotPath is { } shot && ScreenshotProblem(shot) is { } unwritable)
            {
                error.WriteLine($"{program}: {unwritable}");
                exitCode = BadUsage;
                return;
            }

            // The request gets the raw arguments here because Validate sees just their parsed
            // form.
            exitCode = run(parse, request with { Arguments = args });
        });

        var result = root.Parse(args);
        // Reported here without invoking the parse result, since the library would print in its
        // own form and return its own code instead of BadUsage.
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors)
            {
                error.WriteLine($"{program}: {e.Message}");
            }

            error.WriteLine($"Run '{program} --help' to see the options.");
            return BadUsage;
        }

        // With the default handler off, an exception thrown by the run reaches this method's
        // caller instead of being printed by the library and turned into an exit code.
        var invocation = new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false };
        var code = result.Invoke(invocation);
        // A code from the library itself goes first; 0 from it means the action or --help ran
        // through, and then the action's own code counts.
        return code != 0 ? code : exitCode;
    }

    /// <summary>Why a picture cannot be written to <paramref name="path"/>, or null when it can.</summary>
    internal static string? ScreenshotProblem(string path)
    {
        string full;
        try
        {
            // Throws on an empty path or one with characters that cannot be used, which becomes a
            // sentence for the player. A relative path is taken from the current folder.
            full = Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--screenshot \"{path}\" is not a usable path ({ex.Message}).";
        }

        var kind = SafeFiles.TargetKindOf(full);
        if (kind == FileKind.Directory)
        {
            return $"--screenshot \"{path}\" is a folder; give a file name ending in .png.";
        }

        if (kind == FileKind.Special)
        {
            return $"--screenshot \"{path}\" is not a regular file.";
        }

        var folder = Path.GetDirectoryName(full);
        // The folder is not created on the player's behalf. GetDirectoryName gives null for a
        // root, which has no parent to write in.
        if (folder is null || SafeFiles.TargetKindOf(folder) != FileKind.Directory)
        {
            return $"--screenshot cannot write \"{path}\": the folder {folder} does not exist.";
        }

        // A real open is the test, since missing rights, a read-only disk or a lock show up just
        // then. The stream closes at the end of this block and nothing is written, so an existing
        // picture keeps its bytes. The random name with CreateNew keeps the probe off any existing
        // file, and DeleteOnClose removes it.
        try
        {
            // Open what is there without emptying it, or make and drop a probe beside it.
            using var probe = kind == FileKind.Regular
                ? new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)
                : new FileStream(Path.Combine(folder, $".turnball-{Guid.NewGuid():N}.tmp"), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"--screenshot cannot write \"{path}\" ({ex.Message}).";
        }

        return null;
    }

    /// <summary>The run the values ask for, or null with the reason.</summary>
    internal static RunRequest? Validate(ParseResult parse, out string problem)
    {
        problem = "";
        var frames = parse.GetValue(s_frames);
        var level = parse.GetValue(s_level);
        var matches = parse.GetValue(s_matches);
        var width = parse.GetValue(s_width);
        var height = parse.GetValue(s_height);
        var screenshot = parse.GetValue(s_screenshot);
        var headless = parse.GetValue(s_headless);

        // A missing option is null, and null does not match "< 1", so it passes this check and the
        // range checks below; 0 and -3 do not.
        if (frames is < 1)
        {
            problem = $"--frames must be 1 or more (got {frames}).";
            return null;
        }

        if (level is < 1)
        {
            problem = $"--level must be 1 or more (got {level}).";
            return null;
        }

        if (matches is < 1 or > MaxMatches)
        {
            problem = $"--matches must be between 1 and {MaxMatches.ToString(System.Globalization.CultureInfo.InvariantCulture)} (got {matches}).";
            return null;
        }

        if (width is < 90 or > 16384)
        {
            problem = $"--width must be between 90 and 16384 pixels (got {width}).";
            return null;
        }

        if (height is < 160 or > 16384)
        {
            problem = $"--height must be between 160 and 16384 pixels (got {height}).";
            return null;
        }

        if (screenshot is not null)
        {
            // Headless is refused before the name is looked at. This method checks just the name;
            // whether the file can be written is tested afterwards by ScreenshotProblem.
            if (headless)
            {
                problem = "--screenshot needs the window; it cannot be used with --headless.";
                return null;
            }

            // The ending is compared without regard to case: "shot.PNG" passes, "shot" and
            // "shot.jpg" do not.
            if (string.IsNullOrWhiteSpace(screenshot) || !screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                problem = $"--screenshot needs a file name ending in .png (got \"{screenshot}\").";
                return null;
            }
        }

        var dataDir = parse.GetValue(s_dataDir);
        // Leaving the option out is fine and passes on as null; giving it an empty or blank value
        // is an error, not a request for the default folder.
        if (dataDir is not null && string.IsNullOrWhiteSpace(dataDir))
        {
            problem = "--data-dir needs a folder.";
            return null;
        }

        var tuning = parse.GetValue(s_tuning);
        if (tuning is not null)
        {
            // Measuring a tuning that is not there would measure the shipped game without saying so.
            if (string.IsNullOrWhiteSpace(tuning) || SafeFiles.TargetKindOf(tuning) != FileKind.Regular)
            {
                problem = $"--tuning \"{tuning}\" is not a file.";
                return null;
            }

            // Made absolute so that it still names the same file if it is used from another
            // working folder.
            tuning = Path.GetFullPath(tuning);
        }

        var profile = PlayerProfile.Planner;
        if (parse.GetValue(s_player) is { } playerName)
        {
            // Names match in any case, and an unknown one is an error, so a typing slip cannot
            // measure the default profile unnoticed.
            if (string.Equals(playerName, "newcomer", StringComparison.OrdinalIgnoreCase))
            {
                profile = PlayerProfile.Newcomer;
            }
            else if (!string.Equals(playerName, "planner", StringComparison.OrdinalIgnoreCase))
            {
                problem = $"--player must be 'planner' or 'newcomer' (got \"{playerName}\").";
                return null;
            }
        }

        var jobs = parse.GetValue(s_jobs);
        // The upper limit is on what may be asked for. A run starts no more jobs than it has
        // matches: --jobs 8 with 3 matches comes down to 3.
        if (jobs is < 1 or > 1024)
        {
            problem = $"--jobs must be between 1 and 1024 (got {jobs}).";
            return null;
        }

        var json = parse.GetValue(s_json);
        var perLevel = parse.GetValue(s_perLevel);
        // What counts is that an option was given, not what it says: --player planner or --jobs 1
        // outside a self-play run is refused too, though it might change nothing.
        if ((matches is not null || parse.GetValue(s_player) is not null || jobs is not null || json || perLevel) && !(headless && parse.GetValue(s_autoplay)))
        {
            problem = "--matches, --player, --jobs, --json and --per-level are for self-play runs: add --headless --autoplay.";
            return null;
        }

        var online = OnlineOptions(parse, headless && parse.GetValue(s_autoplay), out problem);
        // Null from OnlineOptions can mean "no network match" or "wrong values", so the text of
        // problem decides which it was.
        if (problem.Length > 0)
        {
            return null;
        }

        (int, int)? shard = null;
        if (parse.GetValue(s_shard) is { } shardText)
        {
            // The text is read before the combination is checked, so a malformed slice is reported
            // as such even when --json is missing too.
            shard = SelfPlay.SelfPlayParts.Parse(shardText, out problem);
            if (shard is null)
            {
                return null;
            }

            // A part is for --merge, which reads JSON.
            if (!(headless && parse.GetValue(s_autoplay) && json))
            {
                problem = "--shard is for self-play runs written for --merge: add --headless --autoplay --json.";
                return null;
            }
        }

        // Defaults are filled in from here on, after the checks, because those checks rely on null
        // for "not given".
        var game = new GameOptions
        {
            Seed = parse.GetValue(s_seed),
            Level = level,
            DataDir = dataDir,
            Tuning = tuning,
            Headless = headless,
            Autoplay = parse.GetValue(s_autoplay),
            Matches = matches ?? 1,
        };
        // The simulated network goes to one place or the other. --net-lag 200 alone gives
        // WindowNetLagMs 200; together with --join the online request carries the 200 and the
        // window values are 0. Worker uses GetResult because its flag may come without a folder.
        return new RunRequest(game, frames, screenshot, width, height)
        {
            Player = profile,
            Jobs = jobs ?? Environment.ProcessorCount,
            Json = json,
            PerLevel = perLevel,
            Shard = shard,
            Worker = parse.GetResult(s_worker) is not null,
            WorkerDataFolder = parse.GetValue(s_worker),
            Online = online,
            WindowNetLagMs = online is null ? parse.GetValue(s_netLag) ?? 0 : 0,
            WindowNetLossPercent = online is null ? parse.GetValue(s_netLoss) ?? 0 : 0,
        };
    }

    /// <summary>
    /// Null matches neither pattern and so passes. When both values are out of range, the lag is
    /// the one reported.
    /// </summary>
    private static string NetworkRangeProblem(int? lag, int? loss) =>
        lag is < 0 or > 5000 ? $"--net-lag must be between 0 and 5000 ms (got {lag})."
        : loss is < 0 or > 90 ? $"--net-loss must be between 0 and 90 percent (got {loss})."
        : "";

    /// <summary>--host/--join and the simulated network; null when neither was given.</summary>
    private static OnlineRequest? OnlineOptions(ParseResult parse, bool selfPlay, out string problem)
    {
        problem = "";
        // Asks whether the option is present, since a bare --host has no value to look at.
        var hosting = parse.GetResult(s_host) is not null;
        var join = parse.GetValue(s_join);
        var lag = parse.GetValue(s_netLag);
        var loss = parse.GetValue(s_netLoss);
        // From here null is returned with an empty problem for an ordinary local run, or with a
        // filled one for a misuse; the caller tells them apart by that text.
        if (!hosting && join is null)
        {
            // In the window they apply to the ONLINE screen's connections (measuring a slow network by hand).
            if ((lag is not null || loss is not null) && (selfPlay || parse.GetValue(s_headless)))
            {
                problem = "--net-lag and --net-loss are for a match over the network: add --host or --join (or play ONLINE in the window).";
            }
            else
            {
                // The range holds for the window too, because Validate copies these values into
                // the request without checking them again.
                problem = NetworkRangeProblem(lag, loss);
            }

            return null;
        }

        if (hosting && join is not null)
        {
            problem = "--host and --join cannot be used together: one game hosts, the other joins.";
            return null;
        }

        // Comes after the check for both options, so --host with --join is reported as a clash
        // first, even in a run that is not self-play.
        if (!selfPlay)
        {
            problem = "--host and --join play headless matches: add --headless --autoplay (in the window, choose ONLINE on the start popup).";
            return null;
        }

        problem = NetworkRangeProblem(lag, loss);
        if (problem.Length > 0)
        {
            return null;
        }

        // A null port means the configured one, and address stays null for a host, which has
        // nobody to look up.
        int? port = null;
        string? address = null;
        var via = parse.GetValue(s_via);
        // Parsed just to catch a mistake early: the host and port found are discarded, and the
        // request keeps the text as typed.
        if (via is not null && !Game.Online.NetAddress.TryParse(via, -1, out _, out _, out var viaProblem))
        {
            problem = $"--via: {viaProblem}";
            return null;
        }

        if (hosting)
        {
            // On failure ParsePort has already put its reason in problem. Port 0 is accepted.
            if (!ParsePort(parse.GetValue(s_host), "--host", out port, out problem))
            {
                return null;
            }
        }
        else if (via is not null && Net.GameCode.TryParse(join, out var code))
        {
            // With --via, the --join text is tried as a game code first, and the code takes the
            // address's place with the port left null. Text that is not a code falls through and
            // is read as an address.
            address = code;
        }
        else
        {
            // The -1 is what p holds when the address names no port. It cannot be a real one, so
            // it is turned into null below, while ADDRESS:5000 gives 5000.
            if (!Game.Online.NetAddress.TryParse(join, -1, out var host, out var p, out var why))
            {
                problem = $"--join: {why}";
                return null;
            }

            address = host;
            port = p < 0 ? null : p;
        }

        // A lag or loss that was not given becomes 0 here, which adds no delay and drops nothing.
        return new OnlineRequest(hosting, address, port, lag ?? 0, loss ?? 0) { Via = via };
    }

    /// <summary>A port option's value: empty for the configured one, else 0 to 65535.</summary>
    private static bool ParsePort(string? text, string option, out int? port, out string problem)
    {
        port = null;
        problem = "";
        // Success with a null port: the option was given without a value, and the caller falls
        // back on the configured port.
        if (string.IsNullOrEmpty(text))
        {
            return true;
        }

        // NumberStyles.None takes digits and nothing else, so "+80", " 80" and "-1" fail here. "0"
        // and "65535" pass, and "65536" parses but is out of range.
        if (!int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var p) || p is < 0 or > 65535)
        {
            problem = $"{option} takes a port from 0 to 65535 (got \"{text}\").";
            return false;
        }

        port = p;
        return true;
    }
}
