/*
 * Turns the process arguments into an AppOptions and hands it to a callback whose result becomes
 * the exit code. The static option objects double as keys: Create registers them on the root
 * command, and Read looks up their values in the parse result by the same objects. Checks on a
 * single option sit on that option, while the rule that joins two sits on the root. A new option
 * has to be declared, listed in Create and copied in Read before it reaches the host.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace App;

/// <summary>The application's command line: its options, their help and their checks.</summary>
public static class CommandLine
{
    static readonly Option<bool> Headless = new("--headless") { Description = "Run without a window (no display needed)." };

    static readonly Option<int?> Frames = new("--frames")
    {
        Description = "Exit after N frames.",
        HelpName = "N",
        CustomParser = PositiveWholeNumber,
    };

    static readonly Option<int?> GameFrames = new("--game-frames")
    {
        Description = "Exit N frames after the game was entered (the entry module ran); headless, a game that cannot start ends the run at once with exit code 1.",
        HelpName = "N",
        CustomParser = PositiveWholeNumber,
    };

    static readonly Option<string?> Screenshot = new("--screenshot")
    {
        Description = "Save the last frame of a counted run, and the next frame whenever the process receives SIGUSR1, as a PNG file; needs the window.",
        HelpName = "FILE.png",
    };

    static readonly Option<string?> Data = new("--data")
    {
        Description = "The persistent data folder (default: TownHost in the user's data folder, ~/.local/share/TownHost).",
        HelpName = "DIR",
    };

    static readonly Option<string?> Packaged = new("--packaged")
    {
        Description = "The packaged content folder (default: the one inside a player's archive, else build/packaged beside the application's folder).",
        HelpName = "DIR",
    };

    static readonly Option<string?> Scene = new("--scene")
    {
        Description = $"Show a scene of one engine area instead of the game; NAME is one of: {string.Join(", ", ShowcaseScenes.ByName.Keys)}.",
        HelpName = "NAME",
    };

    /// <summary>
    /// Runs once per process, after the field initializers, so the shared options get their checks
    /// a single time even if Create is called again.
    /// </summary>
    static CommandLine()
    {
        // Program indexes ShowcaseScenes.ByName with this value without a check of its own, so
        // other names have to be stopped here.
        Scene.AcceptOnlyFromAmong([.. ShowcaseScenes.ByName.Keys]);
        Screenshot.Validators.Add(static result =>
        {
            if (result.GetValueOrDefault<string?>() is { } file && !file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                result.AddError("--screenshot needs a file name ending in .png");
        });
    }

    /// <summary>Builds the root command; <paramref name="run"/> receives the options once they are valid.</summary>
    public static RootCommand Create(Func<AppOptions, int> run)
    {
        var root = new RootCommand("TownHost: the desktop host of the town game. Opens the window, brings the content up to date and plays.")
        {
            Headless, Frames, GameFrames, Screenshot, Data, Packaged, Scene,
        };
        root.Validators.Add(static result =>
        {
            if (result.GetResult(Screenshot) is not null && result.GetResult(Headless) is not null)
                result.AddError("--screenshot needs the window");
        });
        root.SetAction(parse => run(Read(parse)));
        return root;
    }

    static AppOptions Read(ParseResult parse) => new()
    {
        Headless = parse.GetValue(Headless),
        Frames = parse.GetValue(Frames),
        GameFrames = parse.GetValue(GameFrames),
        ScreenshotPath = FullPath(parse.GetValue(Screenshot)),
        DataPath = FullPath(parse.GetValue(Data)) ?? AppOptions.DefaultDataPath,
        PackagedPath = FullPath(parse.GetValue(Packaged)) ?? AppOptions.DefaultPackagedPath,
        Scene = parse.GetValue(Scene),
    };

    /// <summary>
    /// Resolves a relative path against the current directory. Null stays null, so that Read's ??
    /// can supply a default folder and an absent --screenshot stays absent.
    /// </summary>
    static string? FullPath(string? path) => path is null ? null : Path.GetFullPath(path);

    static int? PositiveWholeNumber(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // NumberStyles.None admits digits only, so '-5', '+5' and '1,000' fail; '3000000000'
        // overflows int and fails too, while '0' parses but is stopped by value > 0.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) && value > 0)
            return value;
        // The cast holds because this parser is attached only to options; the parent supplies the
        // name, so --frames and --game-frames can share it.
        result.AddError($"{((OptionResult)result.Parent!).Option.Name} needs a positive whole number, not '{text}'");
        return null;
    }
}
