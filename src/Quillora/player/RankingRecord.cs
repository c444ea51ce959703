using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillora.Engine;

namespace Quillora.Players;

/// <summary>One row of the leaderboard: picture, rank, name and score of a person.</summary>
public sealed class RankingRecord : GameBehaviour
{
    public GameObject profilePicture = null!;
    public GameObject nameText = null!;
    public GameObject rankText = null!;
    public GameObject scoreText = null!;
    public string facebookUid = "";
    internal int _score;

    public int score => _score;

    /// <summary>Whose friends these are: given by the ranking that makes the record.</summary>
    internal Player? Player { get; set; }

    public void SetFacebookUid(string infacebookUid)
    {
        facebookUid = infacebookUid;
        SetText(nameText, Player?.GetFacebookName(facebookUid) ?? "");
        loadFacebookProfilePicture();
    }

    /// <summary>No picture address is formed in this build; the row keeps its drawn face.</summary>
    public void loadFacebookProfilePicture() { }

    public void SetScore(int inscore)
    {
        _score = inscore;
        SetText(scoreText, inscore.ToString(CultureInfo.InvariantCulture));
    }

    public void SetRank(int inrank) => SetText(rankText, inrank.ToString(CultureInfo.InvariantCulture));

    /// <summary>Downloads a picture and shows the whole of it, centred, in place of the drawn face.</summary>
    public IEnumerator fetchProfilePic(string url)
    {
        var www = Platform.Web.Get(url);
        while (!www.IsDone) yield return WaitSeconds.OneSecond;
        if (www.Error != null)
        {
            DebugLog.Log($"Profile picture not loaded ({www.Error}).");
            yield break;
        }
        var texture = Platform.Web.DecodeImage(www.Bytes);
        var image = profilePicture.GetComponent<Image>();
        if (texture == null || image == null)
        {
            DebugLog.Log("Profile picture not shown: the download is not a picture this build can read.");
            yield break;
        }
        profilePicture.Pivot = new Vector2(0.5f, 0.5f);
        image.Texture = texture;
        foreach (var child in profilePicture.Children) child.SetActive(false);
    }

    private static void SetText(GameObject o, string content)
    {
        var text = o.GetComponent<Text>();
        if (text != null) text.Content = content;
    }
}
