/*
 * Checks the ranking screen: when its rows appear, how they are sorted and placed, and what its
 * buttons and pictures do. Game builds a player with a known id and score, WithFriends adds a
 * friend list whose scores come from a canned web answer, and Show opens the screen and returns
 * it. The rows need both the friend list and the scores, so the friend routine is started before
 * the screen is shown. The same scene object is used again when the screen is reopened, which lets
 * tests keep their reference to it.
 */
using System.Numerics;
using Quillora.Engine;
using Quillora.Players;
using Xunit;

namespace Quillora.Tests;

public class RankingTests
{
    private const string ScoresUrl = "https://game.example.com/get_friends_scores_wordgame";

    /// <summary>The menu, with a player of the given score whose own id is "P"; friend scores are answered as told.</summary>
    private static TestGame Game(int score, Func<WebCall, WebRequest>? web = null)
    {
        var g = new TestGame(play: false, web: web, storedProfile: s =>
        {
            s.SetString("dbMode", "mobile");
            s.SetString("hasAdsCounter", "has");
            s.SetInt("gold", 400);
            s.SetInt("score", score);
        });
        // The identity is set by hand, so no login is needed. It has to be in place before the
        // rows are built, since the player's own row shows it.
        g.Player._facebookUid = "P";
        g.Player._facebookName = "Me";
        return g;
    }

    /// <summary>Hands the player a friend list (id, score) and answers the scores request with those scores.</summary>
    private static TestGame WithFriends(int playerScore, params (string id, int score)[] friends)
    {
        // With no friends the joins give empty text, so the answers hold an empty object and an
        // empty list, which is still a received list.
        var fss = string.Join(",", friends.Select(f => $"\"{f.id}\":{f.score}"));
        // Requests to any other address fail as offline, so a test cannot lean on an answer it did
        // not set up.
        var g = Game(playerScore, call => call.Url == ScoresUrl
            ? WebRequest.Completed("{\"mt\":\"gfsswg\",\"fss\":{" + fss + "}}")
            : WebRequest.Completed("", "offline"));
        var data = string.Join(",", friends.Select(f => $"{{\"id\":\"{f.id}\",\"name\":\"Friend {f.id}\"}}"));
        g.Player.StartRoutine(g.Player.WaitForRequestFacebookFriends(WebRequest.Completed("{\"data\":[" + data + "]}")));
        return g;
    }

    private static RankingScene Show(TestGame g)
    {
        g.Director.GoToRankingScene();
        g.Host.RunFrames(2);
        return g.Director.rankingScene;
    }

    /// <summary>
    /// Gives the rows from top to bottom as id and score, such as "D7 P5".
    /// </summary>
    private static string Order(RankingScene r) => string.Join(" ", r.rankingRecords.Select(x => $"{x.facebookUid}{x.score}"));

    private static string Text(GameObject o) => o.GetComponent<Text>()!.Content;

    [Fact]
    public void WithoutAFriendListTheScreenKeepsItsWaitingLine()
    {
        var r = Show(Game(3));
        Assert.False(r.createdLeaderboard);
        Assert.Empty(r.rankingRecords);
        Assert.True(r.loadingText.ActiveSelf);
        Assert.Equal("Your friends' scores will show here.", Text(r.loadingText));
        // Asking for an update by hand must not create rows either while there is no friend list.
        r.UpdateStates();
        Assert.Empty(r.rankingRecords);
    }

    [Fact]
    public void AnEmptyFriendListGivesThePlayersOwnRowAlone()
    {
        var g = WithFriends(3);
        var r = Show(g);
        Assert.True(r.createdLeaderboard);
        Assert.False(r.loadingText.ActiveSelf);
        var row = Assert.Single(r.rankingRecords);
        Assert.Same(r.playerRecord, row);
        Assert.Equal(("1", "Me", "3"), (Text(row.rankText), Text(row.nameText), Text(row.scoreText)));
        // The layer is as high as its rows together, here one row of 180.
        Assert.Equal(new Vector2(1760, 180), r.rankingRecordLayer.Size);
        Assert.Same(r.rankingRecordLayer, row.GameObject.Parent);
    }

    /// <summary>
    /// In the last row the scores are equal, and the second sort starts from the order the first
    /// one left: P C B becomes P B C. With distinct scores, as in D7 and P5, the order does not
    /// depend on the start.
    /// </summary>
    [Theory]
    // Created in the order given, the player first.
    [InlineData(5, "B0 C0 D7", "D7 P5 C0 B0", "D7 P5 C0 B0")]
    [InlineData(3, "F3 G1", "P3 F3 G1", "P3 F3 G1")]
    // Equal scores: the heap sort's exchanges decide, and a second sort swaps them back.
    [InlineData(2, "B2 C2", "P2 C2 B2", "P2 B2 C2")]
    public void RowsAreSortedByScoreWithTheHeapSortsOrderForTies(int playerScore, string friends, string first, string second)
    {
        // The first character is the id and the rest is the score, so "D7" becomes D with 7.
        var list = friends.Split(' ').Select(f => (f[..1], int.Parse(f[1..], System.Globalization.CultureInfo.InvariantCulture))).ToArray();
        var g = WithFriends(playerScore, list);
        var r = Show(g);
        Assert.Equal(first, Order(r));
        // Ranks count positions, so rows with equal scores still get 1, 2 and 3.
        Assert.Equal(Enumerable.Range(1, r.rankingRecords.Count).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), r.rankingRecords.Select(x => Text(x.rankText)));
        // Rows hang downwards from the top of the layer at 0, -180, -360 and so on.
        Assert.Equal(Enumerable.Range(0, r.rankingRecords.Count).Select(i => -180f * i), r.rankingRecords.Select(x => x.GameObject.LocalPosition.Y));
        Assert.Equal("Friend " + list[0].Item1, Text(r.rankingRecords.First(x => x.facebookUid == list[0].Item1).nameText));

        g.Director.GoToMainMenuScene(true);
        Show(g);
        Assert.Equal(second, Order(r));
    }

    [Fact]
    public void ShowingTheScreenAgainAfterWinsMovesOnlyThePlayersRow()
    {
        var g = WithFriends(5, ("D", 7), ("E", 6));
        var r = Show(g);
        Assert.Equal("D7 E6 P5", Order(r));
        // Each arcade win adds 1 to the score, so 5 becomes 8 and passes both friends.
        for (var i = 0; i < 3; i++) g.Player.wonArcade();
        g.Director.GoToMainMenuScene(true);
        Show(g);
        Assert.Equal("P8 D7 E6", Order(r));
        Assert.Equal("1", Text(r.playerRecord!.rankText));
        // Reopening the screen must reuse the rows; creating them again would give six.
        Assert.Equal(3, r.rankingRecords.Count);
    }

    [Fact]
    public void RowsWaitForTheScoresWhileTheyAreOnTheWay()
    {
        WebRequest? scores = null;
        // The request is kept so that the test can finish it later, which holds the game between
        // having the friends and having their scores.
        var g = Game(4, call => scores = WebRequest.Pending(call.Url));
        g.Player.StartRoutine(g.Player.WaitForRequestFacebookFriends(WebRequest.Completed("{\"data\":[{\"id\":\"A\",\"name\":\"Al\"}]}")));
        var r = Show(g);
        Assert.Equal(1, g.Player.GetNumberOfFacebookFriends());
        g.Host.RunSeconds(2);
        Assert.False(r.createdLeaderboard);
        Assert.True(r.loadingText.ActiveSelf);

        scores!.Finish("{\"mt\":\"gfsswg\",\"fss\":{\"A\":9}}");
        // The finished answer is not expected to show at once, so a little over a second is run
        // before looking for the rows.
        g.Host.RunSeconds(1.1f);
        Assert.True(r.createdLeaderboard);
        Assert.Equal("A9 P4", Order(r));
    }

    [Fact]
    public void TheButtonsLeadBackToTheMenuAndToOurPage()
    {
        {
            var g = Game(0);
            // With launching off, the address is recorded in OpenedUrls and no browser opens
            // during the test.
            var system = new DesktopSystem(g.Platform.Log) { LaunchBrowser = false };
            g.Platform.System = system;
            var r = Show(g);
            g.Host.Audio.Played.Clear();
            g.Host.Press(r.inviteButton);
            Assert.Equal("https://social.example.com/Quillora/", Assert.Single(system.OpenedUrls));
            g.Host.Press(r.closeButton);
            Assert.Same(g.Director.mainMenuScene, g.Director.currentScene);
            Assert.False(r.GameObject.ActiveSelf);
            Assert.Equal(new[] { "place", "pull-back" }, g.Host.Audio.Played.Select(p => p.Clip));
        }
    }

    [Theory]
    [InlineData(1242, 2208)]
    [InlineData(2208, 1242)]
    [InlineData(540, 960)]
    public void TheRowsStartUnderTheHeaderAndTheButtonsStayOnScreen(int width, int height)
    {
        var g = WithFriends(1, ("A", 2));
        g.Host.SetScreenSize(width, height);
        // Lets the layout take up the new size before the screen is opened.
        g.Host.RunFrames(2);
        var r = Show(g);
        var header = r.topBar.WorldRect;
        var top = r.rankingRecords[0].GameObject.WorldRect;
        // Y grows upwards, so the header's Y is its lower edge and the row's Y plus height is its
        // upper edge; the two must meet.
        Assert.Equal(header.Y, top.Y + top.H, 2);
        Assert.Equal(0, (top.X + top.W / 2), 2);
        foreach (var b in new[] { r.closeButton, r.inviteButton })
        {
            var (x, y, w, h) = b.WorldRect;
            // The origin is the middle of the screen, so a width of 1242 reaches from -621 to 621.
            Assert.True(x >= -width / 2f && x + w <= width / 2f && y >= -height / 2f && y + h <= height / 2f, $"{b.Name} at {b.WorldRect}");
        }
    }

    [Fact]
    public void ADownloadedPictureReplacesTheDrawnFaceAndABadOneKeepsIt()
    {
        var g = Game(0, call => call.Url.EndsWith("good.png", StringComparison.Ordinal)
            ? WebRequest.Completed("png")
            : WebRequest.Completed("", "HTTP 404"));
        // The good answer's body "png" is three bytes and decodes to a single pixel of four bytes;
        // a body of another length decodes to nothing.
        g.Host.Web.Decoder = bytes => bytes.Length == 3 ? new TextureData(1, 1, new byte[4]) : null;
        var record = g.Engine.Templates.Instantiate<RankingRecord>(RankingScene.RecordTemplate, g.Director.GameObject);
        var image = record.profilePicture.GetComponent<Image>()!;

        // The failing download goes first on the same record, so the texture is still unset when
        // it is checked.
        record.StartRoutine(record.fetchProfilePic("https://pictures.example.com/missing.png"));
        Assert.Null(image.Texture);
        record.StartRoutine(record.fetchProfilePic("https://pictures.example.com/good.png"));
        Assert.NotNull(image.Texture);
        Assert.Equal(new Vector2(0.5f, 0.5f), record.profilePicture.Pivot);
        // The drawn face is made of child objects, which would cover the picture if they stayed
        // active.
        Assert.All(record.profilePicture.Children, c => Assert.False(c.ActiveSelf));
    }
}
