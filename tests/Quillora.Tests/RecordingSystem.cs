using Quillora.Director;
using Quillora.Engine;

namespace Quillora.Tests;

/// <summary>Stands in for the operating system while alive: records opened links and minimising.</summary>
public sealed class RecordingSystem : ISystemService, IDisposable
{
    private readonly ISystemService _saved;

    private readonly PlatformServices _platform;

    /// <summary>Stands in for the system of one game's services.</summary>
    public RecordingSystem(TestGame g, string? packageIdentifier = null) : this(g.Platform, packageIdentifier ?? g.Config.PackageIdentifier)
    {
    }

    public RecordingSystem(PlatformServices platform, string packageIdentifier)
    {
        _platform = platform;
        PackageIdentifier = packageIdentifier;
        _saved = platform.System;
        platform.System = this;
    }

    public List<string> Opened { get; } = new();
    /// <summary>False stands in for an offline run: links are not offered.</summary>
    public bool OpensLinks { get; set; } = true;
    public int MovedToBack { get; private set; }
    public string Platform => "test";
    public string PackageIdentifier { get; }

    public void OpenUrl(string url) => Opened.Add(url);
    public void MoveTaskToBack() => MovedToBack++;
    public void Dispose() => _platform.System = _saved;
}
