using System.Collections;
using System.Globalization;
using Quillora.Engine;
using Quillora.Levels;

namespace Quillora.Director;

/// <summary>
/// Remote content: the level file and the sibling-games list from our servers, and the start's
/// wait for them, which never holds the loading screen longer than its limit.
/// </summary>
internal sealed class RemoteContent(AppDirector d, GameEngine engine, GameConfig config)
{
    private GameEngine Engine => engine;
    private PlatformServices Platform => engine.Platform;
    private DebugLog DebugLog => engine.Platform.Log;
    private GameConfig GameConfig => config;

    // A garbage weight must not make the list grow without bound; no sibling needs more than this.
    public const int MaxOurGameWeight = 100;

    /// <summary>However the weights of a reply add up, the draw list stays this short.</summary>
    public const int MaxOurGameEntries = 1000;

    /// <summary>A level file may be large; any other reply is small.</summary>
    public const int LevelFileMaxBytes = 32 << 20;

    /// <summary>The loading screen never waits longer than this for what the start asked of the servers.</summary>
    public const float StartLoadLimitSeconds = 10;
    /// <summary>How long the start waits on the servers before the loading screen says Escape skips the wait.</summary>
    public const float SkipHintAfterSeconds = 2;

    /// <summary>Where the level file of a version lives on the content server.</summary>
    public static string LevelFileUrl(GameConfig config, string version) =>
        // The version comes from the server: escaped, it can only name a file, never another path or host.
        config.LevelContentBaseUrl + "/g" + GameConfig.GameId.ToString(CultureInfo.InvariantCulture)
        + "/levels/levels-" + Uri.EscapeDataString(version) + ".json";

    private bool _startLoadsGivenUp;
    private float _startLoadSeconds;

    public void GetOurGames()
    {
        var www = Platform.Web.Get(GameConfig.OurGamesInfoUrl);
        d.StartRoutine(WaitForGetOurGames(www));
    }

    public void GetFileVersion()
    {
        d.isMobileLoading++;
        var www = Platform.Web.PostForm(GameConfig.LevelFileInfoUrl, new[]
        {
            new KeyValuePair<string, string>("gid", GameConfig.GameId.ToString(CultureInfo.InvariantCulture)),
        });
        d.StartRoutine(WaitForGetFileVersion(www));
    }

    private IEnumerator WaitForGetFileVersion(WebRequest www)
    {
        // The load is released however this ends: a fault in a step counts as a failed load.
        try
        {
            while (!www.IsDone && !_startLoadsGivenUp) yield return UntilDoneOrGivenUp(www);
            if (_startLoadsGivenUp) yield break;
            if (!ReadReply(www, "flv", "Level file version", "the built-in levels stay", out var reply)) yield break;
            var version = reply["ver"].AsString;
            if (version.Length == 0)
            {
                // Missing, or text that cannot be read: there is no file to ask for.
                DebugLog.Log("Level file version request failed (the reply names no version); the built-in levels stay.");
                yield break;
            }
            d.levelFileVersion = version;
            var file = Platform.Web.Get(LevelFileUrl(GameConfig, d.levelFileVersion), LevelFileMaxBytes);
            while (!file.IsDone && !_startLoadsGivenUp) yield return UntilDoneOrGivenUp(file);
            // Given up: a file that comes after the menu never changes the levels under the player.
            if (_startLoadsGivenUp) yield break;
            if (file.Error != null)
            {
                // An error page is not a level file, whatever its body holds.
                DebugLog.Log($"Level file download failed ({file.Error}); the built-in levels stay.");
                yield break;
            }
            // A large file takes many frames to check and index: that happens on a worker, the swap here.
            // The bytes go as they came: no text is made of them.
            var body = file.Body;
            var check = Engine.Background.Run(() => (WebLevel.PrepareDownloadedFile(body, out var prepared, out var problem), prepared, problem));
            // The worker wakes the loop when it ends; frames in between may sleep.
            while (!check.IsCompleted && !_startLoadsGivenUp) yield return new WaitWhile(() => !check.IsCompleted && !_startLoadsGivenUp);
            if (_startLoadsGivenUp) yield break;
            if (check.IsFaulted)
            {
                DebugLog.Log($"Downloaded level file ignored: its check failed ({check.Exception?.GetBaseException().Message}).");
                yield break;
            }
            var (ok, levels, why) = check.Result;
            if (ok) WebLevel.GetSingleton(Engine).UseLevels(levels);
            else DebugLog.Log($"Downloaded level file ignored: {why}.");
        }
        finally
        {
            EndOneMobileLoad();
        }
    }

    /// <summary>
    /// The wait on a reply: it ends in the frame the reply is done (which wakes a sleeping loop) or the
    /// start gives up, so the menu never waits on a poll.
    /// </summary>
    private WaitWhile UntilDoneOrGivenUp(WebRequest www)
    {
        www.WhenDone(Engine.Background.Wake);
        return new WaitWhile(() => !www.IsDone && !_startLoadsGivenUp);
    }

    private void EndOneMobileLoad()
    {
        d.isMobileLoading--;
        if (d.isMobileLoading <= 0) d.FinishMobileLoading();
    }

    /// <summary>Counts the start's waiting time; past the limit what has not come is given up.</summary>
    public void WatchStartLoads(float deltaTime)
    {
        if (d.finishedMobileLoading) return;
        _startLoadSeconds += deltaTime;
        // A wait that goes on says how to end it.
        if (_startLoadSeconds >= SkipHintAfterSeconds) d.loadingScene.ShowSkipHint(true);
        if (_startLoadSeconds >= StartLoadLimitSeconds) GiveUpStartLoads($"nothing came within {StartLoadLimitSeconds:0} s");
        else
        {
            // The waits sleep until a reply comes; the hint and the limit each want a step when due.
            var due = _startLoadSeconds < SkipHintAfterSeconds ? SkipHintAfterSeconds : StartLoadLimitSeconds;
            Engine.WakeIn(due - _startLoadSeconds);
        }
    }

    /// <summary>Ends the loading screen now; replies still on their way are dropped when they come.</summary>
    public void GiveUpStartLoads(string why)
    {
        if (d.finishedMobileLoading) return;
        _startLoadsGivenUp = true;
        DebugLog.Log($"Stopped waiting for the level file ({why}); the built-in levels stay.");
        d.FinishMobileLoading();
    }

    private IEnumerator WaitForGetOurGames(WebRequest www)
    {
        if (!www.IsDone)
        {
            www.WhenDone(Engine.Background.Wake);
            yield return new WaitWhile(() => !www.IsDone);
        }
        if (!ReadReply(www, "gog", "Sibling games", "the built-in list stays", out var reply)) yield break;
        ApplyOurGames(reply["ogs"]);
    }

    /// <summary>Fills the draw list from a "gog" reply's array: each id as many times as its weight.</summary>
    private void ApplyOurGames(Json games)
    {
        d.ourGameIds.Clear();
        var own = GameConfig.PackageIdentifier;
        var amazon = GameConfig.IsAmazonBuild;
        for (var i = 0; i < games.Count && games.IsArray; i++)
        {
            var game = games[i];
            var weightText = game["w"].AsString;
            if (!int.TryParse(weightText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var weight))
            {
                DebugLog.Log($"Sibling games list cut at entry {i}: its weight is not a whole number.");
                break;
            }
            var id = game[amazon ? "id_amz" : "id_ggp"].AsString;
            if (id.Length == 0 || id == own) continue;
            if (weight > MaxOurGameWeight)
            {
                DebugLog.Log($"Sibling game \"{LogText.Shorten(id)}\" has weight {weight}; {MaxOurGameWeight} is used.");
                weight = MaxOurGameWeight;
            }
            if (!d.AddOurGameDraws(id, weight))
            {
                DebugLog.Log($"Sibling games list cut at entry {i}: it holds {MaxOurGameEntries} draws already.");
                break;
            }
        }
    }

    /// <summary>A finished reply of the expected message type, or false after one log line.</summary>
    private bool ReadReply(WebRequest www, string messageType, string what, string outcome, out Json reply)
    {
        if (Services.ServerReply.TryRead(www, messageType, out reply, out var problem)) return true;
        DebugLog.Log($"{what} request failed ({problem}); {outcome}.");
        return false;
    }

}
