namespace Quillora.Director;

// Remote content: the level file and the sibling-games list from our servers.
public sealed partial class AppDirector
{
    public void GetOurGames() { }

    public void GetFileVersion() { }
}
