using System.Globalization;

namespace Quillora.Director;

// Remote content, as the director's callers know it; the work is done by RemoteContent.
public sealed partial class AppDirector
{
    // A garbage weight must not make the list grow without bound; no sibling needs more than this.
    public const int MaxOurGameWeight = 100;

    /// <summary>Where the level file of a version lives on the content server.</summary>
    public static string LevelFileUrl(GameConfig config, string version) =>
        // The version comes from the server: escaped, it can only name a file, never another path or host.
        config.LevelContentBaseUrl + "/g" + GameConfig.GameId.ToString(CultureInfo.InvariantCulture)
        + "/levels/levels-" + Uri.EscapeDataString(version) + ".json";

    /// <summary>A level file may be large; any other reply is small.</summary>
    public const int LevelFileMaxBytes = 32 << 20;

    /// <summary>The loading screen never waits longer than this for what the start asked of the servers.</summary>
    public const float StartLoadLimitSeconds = 10;
    /// <summary>How long the start waits on the servers before the loading screen says Escape skips the wait.</summary>
    public const float SkipHintAfterSeconds = 2;

    /// <summary>However the weights of a reply add up, the draw list stays this short.</summary>
    public const int MaxOurGameEntries = 1000;

    private RemoteContent? _remote;
    private RemoteContent Remote => _remote ??= new RemoteContent(this);

    private void GetOurGames() => Remote.GetOurGames();
    private void GetFileVersion() => Remote.GetFileVersion();
    private void WatchStartLoads(float deltaTime) => Remote.WatchStartLoads(deltaTime);
    private void GiveUpStartLoads(string why) => Remote.GiveUpStartLoads(why);
}
