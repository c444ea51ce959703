using Quillora.Director;
using Quillora.Engine;

namespace Quillora;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = new WindowOptions
        {
            FontRegularPath = System.IO.Path.Combine(BuiltInResources.Root, "Fonts", "Roboto-Regular.ttf"),
            FontBoldPath = System.IO.Path.Combine(BuiltInResources.Root, "Fonts", "Roboto-Bold.ttf"),
            Background = Resources.Theme.BackgroundTop,
        };
        GameConfig.Load();
        if (!CommandLine.Apply(args, options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        return WindowHost.Run(options, StartScene.Build);
    }
}
