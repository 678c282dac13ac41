/*
 * Turns the command line into one of three actions and returns the process exit code. Main
 * declares the options, gives them parsers and validators, and hands the arguments to the root
 * command, whose action then verifies a replay, watches one or plays a game. Single values are
 * checked on their own option and combinations on the root command, so the action only sees values
 * that passed both. Both replay actions load their file through LoadReplay, while a normal game
 * goes through GameHost as a RunOptions record. Exit code 2 means that the replay could not be
 * loaded or the game could not start.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Brantoleum.Platform;

namespace Brantoleum;

/// <summary>The command line: options, then one run of the game in a window or headless.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        StartTimeline.Mark("runtime");
        var headless = new Option<bool>("--headless") { Description = "Run without a window (same physics and logic, nothing drawn)." };
        var frames = new Option<int?>("--frames") { Description = "Run N frames, then quit through the normal quit path.", HelpName = "N" };
        var screenshot = new Option<FileInfo?>("--screenshot") { Description = "Write a PNG of the last frame to FILE (needs the window).", HelpName = "FILE" };
        // The help text, the validator and its error message all take the scene names from
        // GameScenes.Names, so they stay in step when a scene is added.
        var scene = new Option<string?>("--scene") { Description = $"Start in scene NAME instead of the title ({string.Join(", ", GameScenes.Names)}).", HelpName = "NAME" };
        var dataDir = new Option<DirectoryInfo?>("--data-dir") { Description = "Folder of the player's data (preferences, log). Default: $BRANTOLEUM_DATA_DIR, else the XDG data home.", HelpName = "DIR" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the random source (repeatable runs).", HelpName = "N" };
        var rankServer = new Option<string?>("--rank-server")
        {
            Description = "Origin of the ranking server (http or https), for example https://rank.example.org. Default: $BRANTOLEUM_RANK_SERVER, else a server started inside the game on 127.0.0.1.",
            HelpName = "URL",
        };
        var fps = new Option<int?>("--fps")
        {
            Description = $"Cap the window at N frames per second (default {DefaultFps}, with vsync); 0 draws as fast as it can, without vsync.",
            HelpName = "N",
        };
        var showFps = new Option<bool>("--show-fps") { Description = "Show the frame rate near the top left corner from the start (F3 shows and hides it)." };
        var autoplay = new Option<float?>("--autoplay")
        {
            Description = $"Let the built-in player play {GameScenes.Physics} (or --scene {GameScenes.Curling}) for SECONDS of game time, print one summary line and quit.",
            HelpName = "SECONDS",
        };

        var replay = new Option<FileInfo?>("--replay") { Description = "Watch the replay FILE in the window (keys 1, 2, 4: speed).", HelpName = "FILE" };
        var verify = new Option<FileInfo?>("--verify")
        {
            Description = "Replay FILE without a window as fast as possible and print one line: the end-state digest, score, level, steps per second and whether it matches the file.",
            HelpName = "FILE",
        };

        var lang = new Option<string?>("--lang")
        {
            Description = "Show the game in language CODE for this run only (not stored): ko, en, jp, cn, tw, ru, sp, fr, tr, de, id.",
            HelpName = "CODE",
        };

        // Parsed here rather than by the option's type: a text that is no number (or too big for one) gets the
        // option's own one-line message, like any other bad value.
        frames.CustomParser = r => ParseNumber(r, "--frames must be a positive number of frames.",
            (string t, out int n) => int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n > 0);
        // Only a leading sign is allowed besides digits: "-5" passes, while "1,000", " 5" and
        // "3000000000" (too big for an int) get the message.
        seed.CustomParser = r => ParseNumber(r, "--seed must be a whole number.",
            (string t, out int n) => int.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n));
        // NumberStyles.None accepts digits only, so "-1" already fails to parse and just the upper
        // bound needs a test; 0 passes and means no cap.
        fps.CustomParser = r => ParseNumber(r, $"--fps must be a number of frames per second from 0 to {MaxFps}.",
            (string t, out int n) => int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n <= MaxFps);
        // Fractions and exponents are accepted: "0.5" and "1e3" (1000 seconds) pass, "0" and
        // "86401" do not.
        autoplay.CustomParser = r => ParseNumber(r, $"--autoplay must be a number of seconds above 0 and at most {MaxAutoPlaySeconds}.",
            (string t, out float f) => float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f) && f > 0 && f <= MaxAutoPlaySeconds);
        rankServer.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is string s && !Config.IsRankServerOrigin(s))
                r.AddError($"--rank-server must be an http or https address without a path, not '{s}'.");
        });
        lang.Validators.Add(r =>
        {
            // ParseNationCode decides what is valid. The codes in this message and in the option's
            // description are typed by hand, so a new language has to be added to both.
            if (r.GetValueOrDefault<string?>() is string s && Presentation.LangManager.ParseNationCode(s) == null)
                r.AddError($"Unknown language '{s}'. Languages: ko, en, jp, cn, tw, ru, sp, fr, tr, de, id.");
        });
        scene.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is string s && !GameScenes.Names.Contains(s))
                r.AddError($"Unknown scene '{s}'. Scenes: {string.Join(", ", GameScenes.Names)}.");
        });

        var root = new RootCommand("Brantoleum: drop numbered cubes into a box; equal cubes merge into the next power of two.")
        {
            headless, frames, screenshot, scene, dataDir, seed, rankServer, fps, autoplay, lang, replay, verify, showFps,
        };
        // These rules compare options with each other, so they sit on the root command. The tests
        // are independent, and one command line can collect several errors.
        root.Validators.Add(r =>
        {
            if (r.GetValue(headless) && r.GetValue(screenshot) != null)
                r.AddError("--screenshot needs the window: drop --headless (under Linux without a display, use xvfb-run).");
            // Without --scene the pattern does not match and the rule passes; the action then
            // picks the physics scene for the built-in player.
            if (r.GetResult(autoplay) != null && r.GetValue(scene) is string s && s != GameScenes.Physics && s != GameScenes.Curling)
                r.AddError($"--autoplay plays {GameScenes.Physics} or {GameScenes.Curling}, not {s}.");
            if (r.GetValue(replay) != null && r.GetValue(verify) != null)
                r.AddError("--replay watches a replay and --verify checks one: give one of them.");
            if (r.GetValue(replay) != null && r.GetValue(headless))
                r.AddError("--replay needs the window; --verify replays without one.");
            if ((r.GetValue(replay) ?? r.GetValue(verify)) != null && (r.GetResult(autoplay) != null || r.GetValue(scene) != null))
                r.AddError("a replay plays its own recorded game: --autoplay and --scene do not go with it.");
        });

        // The order decides the mode: --verify, then --replay, then a normal game. Of the other
        // options, watching takes only --frames and verifying takes none. The scene falls back in
        // steps: "--autoplay 30" alone starts in GameScenes.Physics, and neither option starts on
        // the title.
        root.SetAction(result => result.GetValue(verify) is FileInfo v ? Verify(v.FullName)
            : result.GetValue(replay) is FileInfo w ? Watch(w.FullName, result.GetValue(frames))
            : Run(new RunOptions
        {
            Headless = result.GetValue(headless),
            Frames = result.GetValue(frames),
            Screenshot = result.GetValue(screenshot)?.FullName,
            Scene = result.GetValue(scene) ?? (result.GetValue(autoplay) != null ? GameScenes.Physics : GameScenes.Title),
            DataDir = result.GetValue(dataDir)?.FullName,
            Seed = result.GetValue(seed),
            RankServer = result.GetValue(rankServer),
            Fps = result.GetValue(fps),
            AutoPlay = result.GetValue(autoplay),
            Lang = Presentation.LangManager.ParseNationCode(result.GetValue(lang)),
            ShowFps = result.GetValue(showFps),
        }));
        // When parsing or a validator has left errors, Invoke prints them and the action does not
        // run.
        return root.Parse(args).Invoke();
    }

    /// <summary>
    /// A delegate of its own, because Func cannot declare an out parameter.
    /// </summary>
    private delegate bool TryParse<T>(string text, out T value);

    /// <summary>The option's one value parsed by <paramref name="parse"/>; otherwise <paramref name="message"/> as its error.</summary>
    private static T? ParseNumber<T>(ArgumentResult result, string message, TryParse<T> parse) where T : struct
    {
        // A missing value takes the same path as a bad one. For example, "--fps 1001" parses as a
        // number, but the lambda returns false for it and the option's message is added.
        if (result.Tokens.Count == 1 && parse(result.Tokens[0].Value, out T value)) return value;
        result.AddError(message);
        // T is a struct, so this is an empty Nullable and stays distinct from a real 0, which
        // --fps and --seed both accept.
        return null;
    }

    /// <summary>
    /// DefaultFps only feeds the help text: without --fps, RunOptions.Fps stays null and the cap is
    /// chosen elsewhere. MaxFps is the limit that the parser enforces.
    /// </summary>
    private const int DefaultFps = 60, MaxFps = 1000;

    /// <summary>Longest built-in play a run accepts: one day of game time.</summary>
    private const float MaxAutoPlaySeconds = 86400f;

    /// <summary>
    /// Gives 0 when the replayed end state matches the file, 1 when it does not, and 2 when the
    /// file could not be loaded, so a script can tell the cases apart.
    /// </summary>
    private static int Verify(string path)
    {
        if (LoadReplay(path) is not { } file) return 2;
        Replay.VerifyResult result = Replay.ReplayRunner.Verify(file);
        App.Out(result.Line);
        return result.Matches ? 0 : 1;
    }

    private static int Watch(string path, int? frames) => LoadReplay(path) is { } file ? Replay.ReplayRunner.Watch(file, frames) : 2;

    private static Replay.ReplayFile? LoadReplay(string path)
    {
        try
        {
            // Bad content, a missing file and denied access become one error line and null, which
            // both callers turn into exit code 2. Other exceptions pass through.
            return Replay.ReplayFile.Load(path);
        }
        catch (Exception e) when (e is Replay.ReplayFormatException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"brantoleum: replay {path}: {e.Message}");
            return null;
        }
    }

    private static int Run(RunOptions options)
    {
        StartTimeline.Mark("command line");
        // Declared outside the try so that the catch covers start-up only; an exception thrown
        // later by host.Run is not reported as "cannot start".
        GameHost host;
        try
        {
            host = GameHost.Start(options);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Console.Error.WriteLine($"brantoleum: cannot start: {e.Message}");
            return 2;
        }
        // The host is disposed after Run has returned its code, and also if Run throws, which
        // closes the log and releases the data folder's lock.
        using (host)
            return host.Run();
    }
}
