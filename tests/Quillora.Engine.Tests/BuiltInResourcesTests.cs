using Xunit;

namespace Quillora.Engine.Tests;

/// <summary>The shipped resources are found beside the executable, or in a macOS bundle's Contents/Resources.</summary>
public sealed class BuiltInResourcesTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("quillora-res-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Theory]
    // folders made, the executable's folder, where the resources are found
    [InlineData("app/resources", "app", "app/resources")]
    [InlineData("Quillora.app/Contents/MacOS|Quillora.app/Contents/Resources", "Quillora.app/Contents/MacOS", "Quillora.app/Contents/Resources")]
    // A folder beside the executable wins even inside a bundle (a build run from its publish folder).
    [InlineData("Quillora.app/Contents/MacOS/resources|Quillora.app/Contents/Resources", "Quillora.app/Contents/MacOS", "Quillora.app/Contents/MacOS/resources")]
    // Only a real bundle's MacOS folder looks next door; missing everywhere names the usual place.
    [InlineData("x/MacOS|x/Resources", "x/MacOS", "x/MacOS/resources")]
    [InlineData("Quillora.app/Contents/MacOS", "Quillora.app/Contents/MacOS", "Quillora.app/Contents/MacOS/resources")]
    public void FindsTheShippedFolder(string made, string executable, string expected)
    {
        foreach (var folder in made.Split('|')) Directory.CreateDirectory(Path.Combine(root, folder));
        var exe = Path.Combine(root, executable) + Path.DirectorySeparatorChar;
        Assert.Equal(Path.GetFullPath(Path.Combine(root, expected)), Path.GetFullPath(BuiltInResources.FindShippedRoot(exe)));
    }
}
