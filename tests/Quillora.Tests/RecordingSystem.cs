using Quillora.Director;
using Quillora.Engine;

namespace Quillora.Tests;

/// <summary>Stands in for the operating system while alive: records opened links and minimising.</summary>
public sealed class RecordingSystem : ISystemService, IDisposable
{
    private readonly ISystemService _saved;

    public RecordingSystem(string? packageIdentifier = null)
    {
        PackageIdentifier = packageIdentifier ?? GameConfig.PackageIdentifier;
        _saved = Quillora.Engine.Platform.System;
        Quillora.Engine.Platform.System = this;
    }

    public List<string> Opened { get; } = new();
    public int MovedToBack { get; private set; }
    public string Platform => "test";
    public string PackageIdentifier { get; }

    public void OpenUrl(string url) => Opened.Add(url);
    public void MoveTaskToBack() => MovedToBack++;
    public void Dispose() => Quillora.Engine.Platform.System = _saved;
}
