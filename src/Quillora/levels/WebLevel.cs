using System.Buffers;
using Quillora.Engine;

namespace Quillora.Levels;

/// <summary>
/// The level file in use: the built-in one, or a newer download that replaced it for this run. The
/// file is kept as its text with an index of its levels; a level's members are read when it is asked for.
/// </summary>
public sealed class WebLevel
{
    private readonly PlatformServices _platform;
    private bool _initialized;
    private LevelFile _file = LevelFile.None;

    private WebLevel(PlatformServices platform) => _platform = platform;

    /// <summary>The game's one level store, made and filled on the first call; each engine has its own.</summary>
    public static WebLevel GetSingleton(GameEngine engine)
    {
        var singleton = engine.Shared(static e => new WebLevel(e.Platform));
        if (!singleton._initialized)
        {
            singleton._initialized = true;
            singleton.initializeLevels();
        }
        return singleton;
    }

    /// <summary>Text of the resource "Jsons/" + path, with any ".json" taken out of the path.</summary>
    public string LoadResourceTextfile(string path) => _platform.Resources.LoadText("Jsons/" + path.Replace(".json", ""));

    public void initializeLevels()
    {
        var text = LoadResourceTextfile("levels");
        var read = LevelFile.Read(text, out var file, out var error);
        if (read == LevelFileRead.DoesNotParse) _platform.Log.Log($"The built-in level file does not parse: {error}");
        _file = file;
    }

    /// <summary>Puts a level file in use as the built-in one is: read as it stands (tests and tools).</summary>
    internal void UseLevelFile(string json)
    {
        if (LevelFile.Read(json, out var file, out var error) == LevelFileRead.Read) _file = file;
        else _platform.Log.Log($"Level file not used: {(error.Length > 0 ? error : "no \"levels\" array")}.");
    }

    /// <summary>Takes the levels of a downloaded file; anything unusable leaves the levels in use alone.</summary>
    public void LoadResourceFromJsonString(string theJsonString)
    {
        switch (LevelFile.Read(theJsonString, out var file, out var error))
        {
            case LevelFileRead.DoesNotParse:
                _platform.Log.Log($"Downloaded level file ignored: it does not parse ({error}).");
                return;
            case LevelFileRead.NoLevels:
                _platform.Log.Log("Downloaded level file ignored: it has no \"levels\" member.");
                return;
            // The level count needs an array; any other kind would leave the game with no levels.
            case LevelFileRead.LevelsNotArray:
                _platform.Log.Log("Downloaded level file ignored: its \"levels\" member is not an array.");
                return;
        }
        _file = file;
    }

    /// <summary>
    /// The check of a downloaded file and its index together, in one pass touching no state, so they
    /// can run off the main thread; the levels come back ready for <see cref="UseLevels"/>, or the problem for the log.
    /// </summary>
    public static bool PrepareDownloadedFile(ReadOnlySequence<byte> body, out LevelFile prepared, out string problem) =>
        LevelFile.TryCheck(body, out prepared, out problem);

    /// <summary>The same for a file given as text (tests and tools).</summary>
    public static bool PrepareDownloadedFile(string text, out LevelFile prepared, out string problem) =>
        LevelFile.TryCheck(text, out prepared, out problem);

    /// <summary>Puts levels made by <see cref="PrepareDownloadedFile(ReadOnlySequence{byte}, out LevelFile, out string)"/> in use.</summary>
    public void UseLevels(LevelFile prepared) => _file = prepared;

    /// <summary>
    /// Checks a downloaded level file before it is put in use: every level must have the shape the
    /// board can show and be one that can be built and won, by the level rules (letters A to Z, an
    /// answer the board can show, a full tray holding its letters, a clue word with each answer letter).
    /// A failing file is refused whole; a key given twice anywhere counts as a file that does not parse.
    /// </summary>
    public static bool IsPlayableFile(string text, out string problem) => LevelFile.TryCheck(text, out _, out problem);

    public int getNumberOfAvailableLevels() => _file.Count - 1;

    /// <summary>Every id from 1 to N equally likely.</summary>
    public int getRandomLevelId() => (int)Math.Floor(_platform.Random.Value() * getNumberOfAvailableLevels()) + 1;

    public string getAnswerOfLevel(int levelId) =>
        LevelRules.StripSeparators(getFullAnswerOfLevel(levelId));

    public string getFullAnswerOfLevel(int levelId) => Entry(levelId)["ans"].AsString;

    public string getAvailableCharactersOfLevel(int levelId) => Entry(levelId)["avc"].AsString;

    public string getWordOfLevelAtIndex(int levelId, int wordIndex) => Entry(levelId)["words"][wordIndex].AsString;

    // Element 0 is never a level.
    private Json Entry(int levelId) => _file.Entry(levelId);

}
