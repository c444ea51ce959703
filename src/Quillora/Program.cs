using Quillora.Director;
using Quillora.Engine;

namespace Quillora;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = new WindowOptions
        {
            FontRegularPath = Path.Combine(BuiltInResources.Root, "Fonts", "Roboto-Regular.ttf"),
            FontBoldPath = Path.Combine(BuiltInResources.Root, "Fonts", "Roboto-Bold.ttf"),
            Background = Resources.Theme.BackgroundTop,
        };
        var game = new CommandLine.GameOptions();
        if (!CommandLine.Apply(args, options, game, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }

        if (game.Offline) Platform.Web = new ScriptedWebClient();
        try
        {
            var folder = DataFolder.Resolve(game.DataDir);
            GameConfig.Load(Path.Combine(folder, "settings.json"), game.SettingsFile);
            Platform.Preferences = new FilePreferences(folder);
            Platform.Analytics = GameConfig.AnalyticsEnabled
                ? new FileAnalytics(Path.Combine(folder, "analytics.jsonl"))
                : new DisabledAnalytics();
        }
        catch (MissingResourceException e)
        {
            Console.Error.WriteLine(e.Message.ReplaceLineEndings(" "));
            return 1;
        }
        return WindowHost.Run(options, StartScene.Build);
    }
}
