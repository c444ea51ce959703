namespace Quillora.Engine;

/// <summary>A built-in file the game cannot run without is missing: the hosts stop with this message.</summary>
public sealed class MissingResourceException(string message) : Exception(message);

/// <summary>Files shipped beside the executable under resources/, addressed without extension ("Jsons/levels").</summary>
public static class BuiltInResources
{
    private static readonly string[] Extensions = { ".json", ".txt", "" };

    /// <summary>Folder that holds the shipped resources; tests may point it elsewhere.</summary>
    public static string Root { get; set; } = System.IO.Path.Combine(AppContext.BaseDirectory, "resources");

    public static string? FindFile(string path)
    {
        foreach (var ext in Extensions)
        {
            var full = System.IO.Path.Combine(Root, path + ext);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    /// <summary>The whole text of a built-in resource; a missing one is fatal.</summary>
    public static string LoadText(string path)
    {
        var file = FindFile(path) ?? throw new MissingResourceException(
            $"The built-in resource \"{path}\" is missing (looked in {Root}). Reinstall the game.");
        return File.ReadAllText(file);
    }
}
