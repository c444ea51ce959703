/*
 * Forwards the player's server operations to one GameServerClient, which is made on first use and
 * then shared by the calls here. Arguments and results pass through unchanged, so the checks,
 * state changes and reply handling are the client's. The coroutine methods hand back the client's
 * own enumerator, which the caller has to step through. The two empty request methods are the
 * exception and never reach the client.
 */
using System.Collections;
using Quillora.Engine;
using Quillora.Players.Server;

namespace Quillora.Players;

// The player's face of the dormant game-server client: the operations keep the names their callers
// know, and the protocol itself lives in server/GameServerClient.cs. Nothing in this build starts it.
public sealed partial class Player
{
    public const string LoginPath = "/login_facebook_wordgame";
    public const string FriendScoresPath = "/get_friends_scores_wordgame";
    /// <summary>
    /// Being a long, it keeps arithmetic in 64 bits; as an int, 25 intervals (2,160,000,000) would
    /// already overflow.
    /// </summary>
    public const long ServerFreeCoinsInterval = 86400000;

    /// <summary>
    /// Null until a forwarding member first reads Server, which builds the client from this player,
    /// Platform and GameConfig; both must be ready by then, as they are passed only at that moment.
    /// </summary>
    private GameServerClient? _server;
    private GameServerClient Server => _server ??= new GameServerClient(this, Platform, GameConfig);

    public void SyncPlayerInfos() => Server.SyncPlayerInfos();
    public IEnumerator WaitForRequest(WebRequest www) => Server.WaitForRequest(www);

    public IEnumerator WaitForBuySubLevel(WebRequest www) => Server.WaitForBuySubLevel(www);
    public IEnumerator WaitForSkipLevel(WebRequest www) => Server.WaitForSkipLevel(www);
    public IEnumerator WaitForSaveRevealCount(WebRequest www, GameMode gameMode) => Server.WaitForSaveRevealCount(www, gameMode);
    public IEnumerator WaitForUseBooster(WebRequest www) => Server.WaitForUseBooster(www);
    public IEnumerator WaitForStartRandomLevel(WebRequest www) => Server.WaitForStartRandomLevel(www);
    public IEnumerator WaitForWonArcade(WebRequest www) => Server.WaitForWonArcade(www);
    public IEnumerator WaitForClaimFreeCoins(WebRequest www) => Server.WaitForClaimFreeCoins(www);
    public IEnumerator WaitForResetArcadeProgress(WebRequest www) => Server.WaitForResetArcadeProgress(www);
    public IEnumerator WaitForSaveSubLevel(WebRequest www) => Server.WaitForSaveSubLevel(www);
    public IEnumerator WaitForSaveRateMode(WebRequest www) => Server.WaitForSaveRateMode(www);

    /// <summary>The social-network requests are not made in this build.</summary>
    public void RequestFacebookFriends() { }

    /// <summary>
    /// Empty as well, so a call neither creates the client nor yields a request to wait for.
    /// </summary>
    public void RequestFacebookName() { }

    public IEnumerator WaitForRequestFacebookFriends(WebRequest www) => Server.WaitForRequestFacebookFriends(www);
    public IEnumerator WaitForRequestFacebookName(WebRequest www) => Server.WaitForRequestFacebookName(www);
    public void RequestFriendScores() => Server.RequestFriendScores();
    public IEnumerator WaitForRequestFriendScores(WebRequest www) => Server.WaitForRequestFriendScores(www);

    /// <summary>
    /// Even this read creates the client if none exists yet.
    /// </summary>
    public int GetNumberOfFacebookFriends() => Server.GetNumberOfFacebookFriends();
    /// <summary>
    /// The index is not checked here; one out of range is left to the client.
    /// </summary>
    public string GetFriendUidAtIndex(int friendIndex) => Server.GetFriendUidAtIndex(friendIndex);
    public int GetFriendScoreAtIndex(int friendIndex) => Server.GetFriendScoreAtIndex(friendIndex);
    public string GetFacebookName(string fbuid) => Server.GetFacebookName(fbuid);

}
