namespace Quillora.Engine;

/// <summary>A built-in file the game cannot run without is missing: the hosts stop with this message.</summary>
public sealed class MissingResourceException(string message) : Exception(message);

/// <summary>Files shipped beside the executable under resources/, addressed without extension ("Jsons/levels").</summary>
public sealed class BuiltInResources
{
    private static readonly string[] Extensions = { ".json", ".txt", "" };

    /// <summary>The resources folder beside the executable.</summary>
    public static string ShippedRoot { get; } = System.IO.Path.Combine(AppContext.BaseDirectory, "resources");

    /// <summary>Folder that holds the shipped resources; tests may point it elsewhere.</summary>
    public string Root { get; set; } = ShippedRoot;

    public string? FindFile(string path)
    {
        foreach (var ext in Extensions)
        {
            var full = System.IO.Path.Combine(Root, path + ext);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    /// <summary>The whole text of a built-in resource; a missing one is fatal.</summary>
    public string LoadText(string path)
    {
        var file = FindFile(path) ?? throw new MissingResourceException(
            $"The built-in resource \"{path}\" is missing (looked in {Root}). Reinstall the game.");
        return File.ReadAllText(file);
    }
}
