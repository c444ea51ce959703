namespace Quillora.Engine;

/// <summary>A built-in file the game cannot run without is missing: the hosts stop with this message.</summary>
public sealed class MissingResourceException(string message) : Exception(message);

/// <summary>Files shipped beside the executable under resources/, addressed without extension ("Jsons/levels").</summary>
public sealed class BuiltInResources
{
    private static readonly string[] Extensions = { ".json", ".txt", "" };

    /// <summary>The resources folder the game shipped with.</summary>
    public static string ShippedRoot { get; } = FindShippedRoot(AppContext.BaseDirectory);

    /// <summary>
    /// The resources folder beside the executable; in a macOS bundle, whose executable sits in
    /// Contents/MacOS, the bundle's own Contents/Resources, where signing expects data to be.
    /// </summary>
    public static string FindShippedRoot(string executableFolder)
    {
        var beside = System.IO.Path.Combine(executableFolder, "resources");
        if (Directory.Exists(beside)) return beside;
        var folder = new DirectoryInfo(System.IO.Path.TrimEndingDirectorySeparator(executableFolder));
        if (folder.Name == "MacOS" && folder.Parent is { Name: "Contents" } contents)
        {
            var bundled = System.IO.Path.Combine(contents.FullName, "Resources");
            if (Directory.Exists(bundled)) return bundled;
        }
        // Missing everywhere: name the usual place in the message that follows.
        return beside;
    }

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
