using System.Numerics;
using Quillora.Director;
using Quillora.Engine;
using Quillora.Screens;
using Quillora.Resources;

namespace Quillora.Players;

/// <summary>
/// The friends leaderboard: the player and the friends by score, highest first. The rows are built
/// once, when the player object holds a friend list whose scores have arrived; until then the
/// screen shows its waiting line. No exchange fills that list in this build.
/// </summary>
public sealed class RankingScene : BasicUI, IWired
{
    public const string RecordTemplate = "Prefabs/RankingRecord";
    public const float RowPitch = 180;
    public const float LayerWidth = 1760;
    public const float BarHeight = 134;
    public const float ViewWidth = 1202;

    public GameObject background = null!;
    public GameObject rankingRecordLayer = null!;
    public GameObject scrollView = null!;
    public GameObject topBar = null!;
    public GameObject bottomBar = null!;
    public GameObject closeButton = null!;
    public GameObject inviteButton = null!;
    public GameObject titleText = null!;
    public GameObject loadingText = null!;
    public bool createdLeaderboard;
    public List<RankingRecord> rankingRecords = new();
    public RankingRecord? playerRecord;

    /// <summary>The game's collaborators, given by the director that makes this.</summary>
    public GameWiring? Wiring { get; set; }
    private Player? Player => Wiring?.Player;

    protected override void Update(float deltaTime)
    {
        if (createdLeaderboard) return;
        var player = Player;
        // A negative friend count means there is no list yet, so the wait goes on; a count of 0
        // passes and gives a board with the player alone. The score request must be over too,
        // because a row copies its score when it is made.
        if (player == null || player.GetNumberOfFacebookFriends() < 0 || player.IsRequestingFriendScores()) return;
        // Raised before the build, so later updates stop at the first check. CreateLeaderboard
        // appends without clearing, and a second run would double the rows.
        createdLeaderboard = true;
        loadingText.SetActive(false);
        CreateLeaderboard();
    }

    public void CreateLeaderboard()
    {
        var player = Player;
        if (player == null) return;
        playerRecord = AddRecord(player.facebookUid, player.score);
        var friends = player.GetNumberOfFacebookFriends();
        for (var i = 0; i < friends; i++) AddRecord(player.GetFriendUidAtIndex(i), player.GetFriendScoreAtIndex(i));
        rankingRecordLayer.Size = new Vector2(LayerWidth, rankingRecords.Count * RowPitch);
        // The height left between the two scaled bars: a screen 2000 high with MinRatio 0.5 gives
        // 2000 - 2 * 134 * 0.5 = 1866.
        scrollView.Size = new Vector2(scrollView.Size.X, ScreenHeight - 2 * BarHeight * GlobalState.MinRatio);
        sortByScore();
        UpdateRankings();
    }

    private RankingRecord AddRecord(string facebookUid, int score)
    {
        var record = Templates.Instantiate<RankingRecord>(RecordTemplate, rankingRecordLayer);
        record.Player = Player;
        record.SetFacebookUid(facebookUid);
        record.SetScore(score);
        rankingRecords.Add(record);
        return record;
    }

    /// <summary>Called each time the screen is shown: the player's own score may have moved.</summary>
    public void UpdateStates()
    {
        var player = Player;
        if (playerRecord == null || player == null) return;
        playerRecord.SetScore(player.score);
        sortByScore();
        UpdateRankings();
    }

    // A heap sort with strict comparisons, then a reversal: this fixes where equal scores land.
    public void sortByScore()
    {
        var count = rankingRecords.Count;
        if (count <= 1) return;
        heapifyByScore();
        // The largest score left sits at index 0 and goes to the end of the open range, which then
        // shrinks by one. Scores 3, 9, 5 become the heap 9, 3, 5, then the ascending 3, 5, 9, and
        // the reversal gives 9, 5, 3. Equal scores can change places: three equal rows A, B, C
        // come out as A, C, B.
        for (var e = count - 1; e >= 1; e--)
        {
            Swap(0, e);
            siftDownByScore(0, e - 1);
        }
        rankingRecords.Reverse();
    }

    public void heapifyByScore()
    {
        var count = rankingRecords.Count;
        // Goes from the last row with a child back to the root, so both subtrees are heaps before
        // their parent is sifted. With 5 rows it starts at index 1; with none it starts at -1 and
        // does nothing.
        for (var s = (count - 2) / 2; s >= 0; s--) siftDownByScore(s, count - 1);
    }

    /// <summary>
    /// endSiftIndex is inclusive; rows past it are already in their sorted place and must not be
    /// touched.
    /// </summary>
    public void siftDownByScore(int startSiftIndex, int endSiftIndex)
    {
        var root = startSiftIndex;
        while (2 * root + 1 <= endSiftIndex)
        {
            var child = 2 * root + 1;
            var pick = root;
            if (rankingRecords[pick].score < rankingRecords[child].score) pick = child;
            if (child + 1 <= endSiftIndex && rankingRecords[pick].score < rankingRecords[child + 1].score) pick = child + 1;
            if (pick == root) return;
            Swap(root, pick);
            root = pick;
        }
    }

    private void Swap(int a, int b) => (rankingRecords[a], rankingRecords[b]) = (rankingRecords[b], rankingRecords[a]);

    public void UpdateRankings()
    {
        for (var i = 0; i < rankingRecords.Count; i++)
        {
            // Rows go down at y 0, -180, -360, before the layer's own scale. Ranks count from 1,
            // and equal scores still get different ranks.
            rankingRecords[i].GameObject.LocalPosition = new Vector3(0, -RowPitch * i, 1);
            rankingRecords[i].SetRank(i + 1);
        }
    }

    public void OnCloseButtonPressed()
    {
        AppDirector.PlaySfx(Engine, Sound.PullBack, 1);
        Wiring?.Director.GoToMainMenuScene(true);
    }

    public void OnInviteButtonPressed()
    {
        AppDirector.PlaySfx(Engine, Sound.Place, 1);
        Wiring?.Director.InviteFacebookFriends();
    }

    public override void UpdateSize()
    {
        float w = ScreenWidth, h = ScreenHeight, r = GlobalState.MinRatio;
        // Larger text grows the bars and what is written on them; the rows grow with their view.
        var k = Wiring?.Display.TextScale ?? 1;
        var scale = new Vector3(r, r, 1);
        var grown = new Vector3(r * k, r * k, 1);
        var bar = BarHeight * r * k;
        background.Size = new Vector2(w, h);
        topBar.Size = new Vector2(w, bar);
        topBar.LocalPosition = new Vector3(-w / 2, h / 2, 1);
        titleText.LocalScale = grown;
        titleText.LocalPosition = new Vector3(w / 2, -bar / 2, 1);
        closeButton.LocalPosition = new Vector3(w - bar / 2, -bar / 2, 1);
        closeButton.LocalScale = grown;
        bottomBar.Size = new Vector2(w, bar);
        bottomBar.LocalPosition = new Vector3(-w / 2, -h / 2, 1);
        inviteButton.LocalScale = grown;
        inviteButton.LocalPosition = new Vector3(w / 2, bar / 2, 1);
        inviteButton.SetActive(GameConfig.HasSocialPage);
        var view = Math.Min(ViewWidth * r * k, w);
        scrollView.LocalPosition = new Vector3((w - view) / 2 - w / 2, h / 2 - bar, 1);
        // The rows hang from the top centre of the view.
        rankingRecordLayer.LocalPosition = new Vector3(view / 2, 0, 1);
        var rows = view / ViewWidth;
        rankingRecordLayer.LocalScale = new Vector3(rows, rows, 1);
        loadingText.LocalScale = grown;
        loadingText.LocalPosition = Vector3.UnitZ;
        if (k > 1)
        {
            loadingText.Size = new Vector2(Math.Min(1100, w / (r * k) - 40), loadingText.Size.Y);
            Theme.SetFitted(loadingText, LoadingNote, k);
        }
    }

    /// <summary>What the screen says while no scores have come.</summary>
    public const string LoadingNote = "Your friends' scores will show here.";
}
