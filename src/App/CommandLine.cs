using System.Globalization;

namespace App;

/// <summary>Reads the command line: --headless, --frames N, --screenshot FILE, --data DIR, --packaged DIR, --scene NAME.</summary>
public static class CommandLine
{
    public const string Usage = "usage: TownHost [--headless] [--frames N] [--screenshot FILE.png] [--data DIR] [--packaged DIR] [--scene test-pattern]";

    public static readonly string[] Scenes = [TestPatternScene.Name];

    public static bool TryParse(IReadOnlyList<string> args, out AppOptions options, out string error)
    {
        options = new AppOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--frames":
                    if (!TryValue(args, ref i, out var frames) || !int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
                        return Fail("--frames needs a positive whole number", out error);
                    options = options with { Frames = n };
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, out var file) || !file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        return Fail("--screenshot needs a file name ending in .png", out error);
                    options = options with { ScreenshotPath = Path.GetFullPath(file) };
                    break;
                case "--data":
                    if (!TryValue(args, ref i, out var dir))
                        return Fail("--data needs a folder", out error);
                    options = options with { DataPath = Path.GetFullPath(dir) };
                    break;
                case "--packaged":
                    if (!TryValue(args, ref i, out var packaged))
                        return Fail("--packaged needs a folder", out error);
                    options = options with { PackagedPath = Path.GetFullPath(packaged) };
                    break;
                case "--scene":
                    if (!TryValue(args, ref i, out var scene) || !Scenes.Contains(scene))
                        return Fail($"--scene needs one of: {string.Join(", ", Scenes)}", out error);
                    options = options with { Scene = scene };
                    break;
                default:
                    return Fail($"unknown argument '{arg}'", out error);
            }
        }
        if (options.ScreenshotPath is not null && options.Headless)
            return Fail("--screenshot needs the window", out error);
        return true;
    }

    static bool TryValue(IReadOnlyList<string> args, ref int i, out string value)
    {
        value = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : "";
        return value.Length > 0;
    }

    static bool Fail(string message, out string error)
    {
        error = message;
        return false;
    }
}
