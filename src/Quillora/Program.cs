using Quillora.Director;
using Quillora.Engine;

namespace Quillora;

public static class Program
{
    public static int Main(string[] args)
    {
        var platform = new PlatformServices();
        var options = new WindowOptions
        {
            Title = GameConfig.GameName,
            FontRegularPath = Path.Combine(platform.Resources.Root, "Fonts", "Roboto-Regular.ttf"),
            FontBoldPath = Path.Combine(platform.Resources.Root, "Fonts", "Roboto-Bold.ttf"),
            Glyphs = Resources.Theme.TextGlyphs,
            Background = Resources.Theme.BackgroundTop,
        };
        var game = new CommandLine.GameOptions();
        if (!CommandLine.Apply(args, options, game, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }

        if (game.WriteIconFolder != null) return WriteIcons(game.WriteIconFolder);
        // Offline means nothing leaves the machine: no requests, and no links handed to a browser.
        if (game.Offline)
        {
            platform.Web = new ScriptedWebClient();
            options.OpenLinks = false;
        }
        options.Window.DrawIcons = Resources.GameIcon.All;
        platform.ColourScheme = new DesktopColourScheme(platform.Log);
        // The window's first clear, before the scene is up, in the theme asked for.
        if (game.Theme == Screens.ThemeChoice.Dark) options.Background = Resources.Palette.Dark[Resources.Tone.BackgroundTop];
        var folder = "";
        FolderLock? folderLock = null;
        // The folder is found, proved writable and locked while the window library loads; the host
        // opens no window until this returns, and builds the scene only after it.
        int ClaimFolder()
        {
            folder = DataFolder.Resolve(game.DataDir, GameConfig.Identity, platform.Log);
            // Two copies on one profile would each overwrite the other's progress.
            folderLock = FolderLock.TryAcquire(folder, LockFileName, out var whyNot, platform.Log);
            if (folderLock == null)
            {
                var message = whyNot == null
                    ? $"Quillora is already running with the data folder {folder}. Close it first, or give this copy another folder with --data-dir."
                    : $"Quillora cannot lock its data folder {folder} ({whyNot}), and without the lock another copy could overwrite its progress. Give it another folder with --data-dir.";
                platform.Log.Log(message);
                return AlreadyRunningExitCode;
            }
            options.Window.Path = Path.Combine(folder, WindowFileName);
            platform.SettingsKeys = options.Window;
            return 0;
        }
        try
        {
            // The profile and settings are read on the thread that builds the scene, while the window opens.
            var code = WindowHost.Run(options, platform, claim: ClaimFolder, startGame: engine =>
            {
                SetUpServices(game, folder, engine);
                var wiring = StartScene.Build(engine, game.ApplyDisplay);
                if (game.ShowHouseAd != null)
                    new GameObject("ShowHouseAd", engine.Root).AddComponent<ShowHouseAdWhenReady>().placement =
                        game.ShowHouseAd == "rewarded" ? Services.AdsHelper.RewardedPlacement : null;
                if (game.Screen != null)
                {
                    var driver = new GameObject("ScreenDriver", engine.Root).AddComponent<ScreenDriver>();
                    (driver.screen, driver.Wiring) = (game.Screen, wiring);
                }
            });
            // Closing the window ends the run at once; whatever the store still holds goes to disk first.
            platform.Preferences.Flush();
            return code;
        }
        finally
        {
            folderLock?.Dispose();
        }
    }

    /// <summary>The status of a copy that did not start because another runs on the same data folder.</summary>
    public const int AlreadyRunningExitCode = 3;

    /// <summary>The window's size and place, beside the profile and apart from it.</summary>
    public const string WindowFileName = "window.json";

    /// <summary>Where a file stands for the folder's lock (Windows, and folders that refuse a lock of their own).</summary>
    public const string LockFileName = "quillora.lock";

    /// <summary>The icon files installers and packages take: quillora-N.png, quillora.ico and quillora.icns.</summary>
    private static int WriteIcons(string folder)
    {
        var files = Resources.GameIcon.Sizes
            .Select(size => ($"quillora-{size}.png", (Func<byte[]>)(() => Resources.IconFiles.Png(Resources.GameIcon.Draw(size)))))
            .Append(("quillora.ico", Resources.IconFiles.Ico))
            .Append(("quillora.icns", Resources.IconFiles.Icns));
        foreach (var (name, make) in files)
        {
            var path = Path.Combine(folder, name);
            try
            {
                Directory.CreateDirectory(folder);
                File.WriteAllBytes(path, make());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Could not write the icon to \"{path}\": {e.Message}");
                return 1;
            }
        }
        return 0;
    }

    private static void SetUpServices(CommandLine.GameOptions game, string folder, GameEngine engine)
    {
        var config = GameConfig.Of(engine);
        config.Load(Path.Combine(folder, "settings.json"), game.SettingsFile);
        var platform = engine.Platform;
        platform.Preferences = new FilePreferences(folder, kinds: Players.Player.StoredKinds, log: platform.Log);
        platform.Analytics = config.AnalyticsEnabled
            ? new FileAnalytics(Path.Combine(folder, "analytics.jsonl"), platform.Clock, platform.Log)
            : new DisabledAnalytics();
        // The desktop's advertisements are our own; there is no second network here.
        platform.FirstAdNetwork = new Services.HouseAdNetwork(engine);
        platform.SecondAdNetwork = new NoSecondAdNetwork();
    }
}

/// <summary>For screenshots of the house advertisement: shows one as soon as the network has it ready.</summary>
internal sealed class ShowHouseAdWhenReady : GameBehaviour
{
    public string? placement;

    protected override void Update(float deltaTime)
    {
        var network = Platform.FirstAdNetwork;
        if (!network.IsReady(placement)) return;
        network.Show(placement);
        GameObject.Destroy();
    }
}
