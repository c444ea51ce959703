/*
 * Turns the argument array into settings on two objects: WindowOptions for the window and its
 * reports, GameOptions for the game itself. Apply walks the arguments once from left to right and
 * stops at the first bad one, returning false with a message that Program.Main prints above Usage.
 * Settings read before the bad argument stay set, so the objects should not be used after a
 * failure. ApplyDisplay runs later, when the scene is built, to lay this run's display choices
 * over the kept ones.
 */
using Quillora.Engine;

namespace Quillora;

/// <summary>The game's command-line options.</summary>
public static class CommandLine
{
    /// <summary>
    /// Written by hand apart from the screen names, so an option added to the switch in Apply needs
    /// its entry here too. The names come from the same constant that --screen checks against.
    /// </summary>
    public const string Usage = "usage: Quillora [--size WxH] [--screenshot FILE.png] [--frames N] [--shots N] [--shot-key] [--shot-also-full] [--report-first-frame] [--data-dir DIR] [--settings FILE] [--offline] [--show-house-ad rewarded|interstitial] [--screen " + ScreenDriver.Names + "] [--redraw] [--report-frames] [--report-small-text PX] [--report-texts] [--report-layout] [--theme light|dark|system] [--text-size 100|125|150] [--reduced-motion] [--write-icon DIR]";

    /// <summary>Where the profile lives and which extra settings file to read.</summary>
    public sealed class GameOptions
    {
        /// <summary>
        /// A full path once set; null when --data-dir was not given.
        /// </summary>
        public string? DataDir { get; set; }
        public string? SettingsFile { get; set; }
        /// <summary>No request leaves the machine; each fails at once as if there were no network.</summary>
        public bool Offline { get; set; }
        /// <summary>For screenshots: "rewarded" or "interstitial", the house advertisement to show as soon as one is ready.</summary>
        public string? ShowHouseAd { get; set; }
        /// <summary>For screenshots and benchmarks: the screen to go to once the menu is up (see <see cref="ScreenDriver"/>).</summary>
        public string? Screen { get; set; }

        /// <summary>Display choices for this run, over the kept ones (screenshots).</summary>
        public Screens.ThemeChoice? Theme { get; set; }
        public Screens.TextSize? TextSize { get; set; }
        /// <summary>
        /// A plain bool, not a nullable one, because the option can only turn reduced motion on.
        /// </summary>
        public bool ReducedMotion { get; set; }

        /// <summary>Applies this run's display choices.</summary>
        public void ApplyDisplay(Screens.DisplaySettings display)
        {
            // A choice that was not given leaves the kept setting as it is. A missing
            // --reduced-motion therefore does not switch off a kept true.
            if (Theme is { } theme) display.Theme = theme;
            if (TextSize is { } size) display.TextSize = size;
            if (ReducedMotion) display.ReducedMotion = true;
        }

        /// <summary>Writes the icon into this folder as quillora-N.png at every size, quillora.ico and quillora.icns, and exits (for installers and packages).</summary>
        public string? WriteIconFolder { get; set; }
    }

    /// <summary>
    /// For callers that need only the window options: the game's options are still checked and can
    /// still fail, but their values are dropped.
    /// </summary>
    public static bool Apply(string[] args, WindowOptions options, out string error) => Apply(args, options, new GameOptions(), out error);

    public static bool Apply(string[] args, WindowOptions options, GameOptions game, out string error)
    {
        error = "";
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // Takes the following argument as the value and moves i past it, so the loop does not
            // read it as an option. At the end of the array it returns null, which each case
            // taking a value refuses.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--size":
                    var size = Next();
                    var parts = size?.Split('x', 'X');
                    // "800x600" gives two parts and passes; "800", "800x600x2" and a missing value
                    // fail the length test before any number is read. Both bounds are inclusive.
                    if (parts is not { Length: 2 } || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 64 || h < 64 || w > 8192 || h > 8192)
                    {
                        error = $"--size wants WIDTHxHEIGHT in pixels (64 to 8192), not \"{size}\".";
                        return false;
                    }
                    // Set only after both numbers have passed, so a bad size changes neither.
                    options.Width = w;
                    options.Height = h;
                    options.Window.SizeGiven = true;
                    break;
                case "--write-icon":
                    var iconDir = Next();
                    if (string.IsNullOrWhiteSpace(iconDir)) { error = "--write-icon wants a folder."; return false; }
                    // Made absolute at once, against the folder the program was started in.
                    game.WriteIconFolder = System.IO.Path.GetFullPath(iconDir);
                    break;
                case "--screenshot":
                    var path = Next();
                    if (string.IsNullOrWhiteSpace(path)) { error = "--screenshot wants a file name."; return false; }
                    options.ScreenshotPath = System.IO.Path.GetFullPath(path);
                    // Fills in 30 only when no positive count is there yet, so --frames 5 wins
                    // whether it comes before or after --screenshot.
                    if (options.ScreenshotAfterFrames <= 0) options.ScreenshotAfterFrames = 30;
                    break;
                case "--frames":
                    if (!int.TryParse(Next(), out var frames) || frames < 1) { error = "--frames wants a whole number of frames, 1 or more."; return false; }
                    options.ScreenshotAfterFrames = frames;
                    break;
                case "--shots":
                    if (!int.TryParse(Next(), out var shots) || shots < 1) { error = "--shots wants a whole number of screenshots, 1 or more."; return false; }
                    options.ScreenshotEachSize = shots;
                    break;
                case "--data-dir":
                    var dir = Next();
                    if (string.IsNullOrWhiteSpace(dir)) { error = "--data-dir wants a folder."; return false; }
                    game.DataDir = System.IO.Path.GetFullPath(dir);
                    break;
                case "--settings":
                    var file = Next();
                    // File.Exists is also false for a folder, so only a real file gets through.
                    if (string.IsNullOrWhiteSpace(file) || !File.Exists(file)) { error = $"--settings wants an existing file, not \"{file}\"."; return false; }
                    game.SettingsFile = System.IO.Path.GetFullPath(file);
                    break;
                case "--show-house-ad":
                    var kind = Next();
                    if (kind is not ("rewarded" or "interstitial")) { error = $"--show-house-ad wants rewarded or interstitial, not \"{kind}\"."; return false; }
                    game.ShowHouseAd = kind;
                    break;
                case "--screen":
                    var name = Next();
                    // Compares with whole names, case included: "menu" passes, "men" and "Menu" do
                    // not.
                    if (name == null || !ScreenDriver.Names.Split('|').Contains(name)) { error = $"--screen wants one of {ScreenDriver.Names}, not \"{name}\"."; return false; }
                    game.Screen = name;
                    break;
                case "--redraw":
                    options.DrawEveryFrame = true;
                    break;
                case "--report-frames":
                    options.ReportFrames = true;
                    break;
                case "--report-small-text":
                    // The invariant culture makes "7.5" read the same on a machine that writes
                    // decimals with a comma. Writing !(px > 0) instead of px <= 0 also refuses
                    // NaN, for which every comparison is false; infinity falls to the upper limit
                    // of 200.
                    if (!float.TryParse(Next(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var px) || !(px > 0) || px > 200)
                    { error = "--report-small-text wants a size in pixels, above 0."; return false; }
                    options.ReportTextBelow = px;
                    break;
                case "--text-size":
                    var percent = Next();
                    // NumberStyles.None takes bare digits, so "+125" and " 125" fail. The
                    // percentage is cast straight to the enum, so it passes only if a TextSize
                    // member has that number as its value.
                    if (!int.TryParse(percent, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var p) || !Enum.IsDefined((Screens.TextSize)p))
                    { error = $"--text-size wants 100, 125 or 150, not \"{percent}\"."; return false; }
                    game.TextSize = (Screens.TextSize)p;
                    break;
                case "--report-layout":
                    options.ReportLayout = true;
                    break;
                case "--reduced-motion":
                    game.ReducedMotion = true;
                    break;
                case "--shot-also-full":
                    options.ScreenshotAlsoFull = true;
                    break;
                case "--shot-key":
                    options.ScreenshotOnKey = true;
                    break;
                case "--theme":
                    var theme = Next();
                    // Enum.TryParse also accepts numbers as text. IsDefined refuses those that
                    // match no member, and the digit test refuses the rest, such as "0", so a
                    // theme has to be given by name, in any case. A missing value fails the parse
                    // first, so theme is not null when its characters are tested.
                    if (!Enum.TryParse<Screens.ThemeChoice>(theme, ignoreCase: true, out var choice) || !Enum.IsDefined(choice) || theme!.Any(char.IsDigit))
                    { error = $"--theme wants light, dark or system, not \"{theme}\"."; return false; }
                    game.Theme = choice;
                    break;
                case "--report-texts":
                    options.ReportDrawnTexts = true;
                    break;
                case "--offline":
                    // Only recorded here; Program.Main acts on it by swapping the web client and
                    // turning off links.
                    game.Offline = true;
                    break;
                case "--report-first-frame":
                    options.ReportFirstFrame = true;
                    break;
                default:
                    // Stray values end here as well: in "--offline yes" the flag takes no value,
                    // so "yes" is read as an option and refused. Option names are case-sensitive.
                    error = $"Unknown option \"{a}\".";
                    return false;
            }
        }
        return true;
    }
}
